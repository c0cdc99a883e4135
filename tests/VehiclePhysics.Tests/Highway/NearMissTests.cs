/*
 * Checks when overtaking or meeting a traffic car counts as a near miss, and what the HUD shows
 * for it. Each test places one traffic car by hand on an otherwise empty road, sets the scripted
 * player beside its path at a known gap and speed, and runs until the two have passed. The count
 * is then read from the run's stats, its events, the earnings or the HUD texts.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Vehicles.Highway;

namespace Countersteer.Vehicles.Tests.Highway;

public class NearMissTests
{
    /// <summary>
    /// A one-way scene with one traffic car at 50 km/h in lane 2 (x = 1.8) and the player 30 m behind at
    /// <paramref name="kmh"/>, <paramref name="sideGap"/> metres clear of the car's flank.
    /// </summary>
    private static (HighwayMode mode, List<NearMissEvent> events) Pass(float sideGap, float kmh)
    {
        // Uses the host the calling test has just created, so the caller must make one first and
        // keep it alive.
        var host = EngineHost.Current;
        var mode = HighwayScene.Load(host, 0);
        var traffic = mode.traffic!;
        var car = traffic.PutOnRoad(2, 30f, 50f / 3.6f)!;
        var player = (ScriptedHighwayCar)mode.car!;
        // The 0.9 is half the player's width. For a 1.4 m gap the player's centre therefore sits
        // 2.3 m to the right of the traffic car's flank.
        player.transform.position = new Vector3(car.x + car.halfWidth + 0.9f + sideGap, 0f, 0f);
        player.driveVelocity = new Vector3(0f, 0f, kmh / 3.6f);
        var events = new List<NearMissEvent>();
        mode.NearMissed += events.Add;
        host.RunSeconds(12f);
        // Guards against an empty pass. At 75 km/h the player gains about 6.9 m/s, or 83 m in 12
        // s, which takes it from 30 m behind to about 53 m ahead.
        Assert.True(player.position.Z > car.z + 20f, "the player got past");
        return (mode, events);
    }

    [Theory]
    [InlineData(1.4f, 140f, 1)]  // inside the 1.5 m gap at speed
    [InlineData(1.6f, 140f, 0)]  // just outside it
    [InlineData(0.3f, 140f, 1)]
    [InlineData(1.4f, 75f, 0)]   // close, but below the near-miss speed
    public void APassCountsOnlyInsideTheGapAndAtSpeed(float gap, float kmh, int expected)
    {
        using var host = HighwayScene.Host();
        var (mode, events) = Pass(gap, kmh);
        Assert.Equal(expected, mode.stats.nearMisses);
        Assert.Equal(expected, events.Count);
        if (expected == 1)
        {
            Assert.Equal(gap, events[0].gap, 2);
            Assert.Equal(1, events[0].count);
            // One miss at the test rate of 20.
            Assert.Equal(20, mode.earnings.nearMissPay);
        }
    }

    [Fact]
    public void TheHudPopsUpEachNearMissAndKeepsTheRunsReadings()
    {
        HighwayHud? hud = null;
        // The HUD is made while the scene is being built, so it starts together with the mode it
        // reads.
        using var host = HighwayScene.Host(m =>
        {
            hud = new GameObject("Highway HUD").AddComponent<HighwayHud>();
            hud.game = m;
        });
        var (mode, events) = Pass(1.2f, 140f);
        Assert.Single(events);
        Assert.False(hud!.popupText!.gameObject.activeSelf, "the popup has gone again");
        Assert.Equal("1", hud.nearMissText!.text);
        Assert.Equal(mode.earnings.shownTotal.ToString(), hud.scoreText!.text);
        // The distance is cut down to hundredths, not rounded: 0.467 km must show as 0.46. The
        // invariant culture keeps the decimal point whatever the machine's locale.
        Assert.Equal((Math.Floor(mode.stats.distanceKm * 100) / 100).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), hud.distanceText!.text);

        // A second car goes one lane over and 40 m ahead, and the player is moved to 3 m left of
        // its centre to pass it closely.
        var second = mode.traffic!.PutOnRoad(3, mode.car!.position.Z + 40f, 50f / 3.6f)!;
        var player = (ScriptedHighwayCar)mode.car;
        player.transform.position = new Vector3(second.x - 3f, 0f, player.position.Z);
        host.RunUntil(() => mode.stats.nearMisses == 2, 400);
        // One more step gives the HUD a chance to show the miss that has just been counted.
        host.Step();
        Assert.True(hud.popupText.gameObject.activeSelf);
        Assert.Equal("NEAR MISS x2", hud.popupText.text);
        // Waits just past the popup's own display time, so the test still holds if that time is
        // changed.
        host.RunSeconds(hud.popupSeconds + 0.1f);
        Assert.False(hud.popupText.gameObject.activeSelf);
    }

    [Fact]
    public void AnOncomingCarPassedCloseIsANearMissToo()
    {
        using var host = HighwayScene.Host();
        var mode = HighwayScene.Load(host, (int)HighwayGameMode.TwoWay);
        var car = mode.traffic!.PutOnRoad(1, 150f, 90f / 3.6f)!; // lane 1 is oncoming: x = −1.8
        // Confirms that the car really is oncoming, otherwise this would repeat the overtaking
        // case.
        Assert.Equal(-1, car.direction);
        var player = (ScriptedHighwayCar)mode.car!;
        player.transform.position = new Vector3(car.x + 3f, 0f, 0f);
        player.driveVelocity = new Vector3(0f, 0f, 120f / 3.6f);
        // They close at 90 + 120 = 210 km/h, about 58 m/s, so the 150 m between them is gone in
        // under 3 s.
        host.RunSeconds(6f);
        Assert.True(car.z < player.position.Z);
        Assert.Equal(1, mode.stats.nearMisses);
    }

    [Fact]
    public void PassesAfterTheRunEndedDoNotCount()
    {
        using var host = HighwayScene.Host();
        var mode = HighwayScene.Load(host, 0);
        var car = mode.traffic!.PutOnRoad(2, 30f, 80f / 3.6f)!;
        var player = (ScriptedHighwayCar)mode.car!;
        player.transform.position = new Vector3(car.x + 2.8f, 0f, 0f);
        mode.End(HighwayRunEnd.Crash);
        // The scripted car stands still while not controllable, so control is given back to make
        // it truly pass. Otherwise the count would be 0 simply because nothing happened.
        player.controllable = true;
        player.driveVelocity = new Vector3(0f, 0f, 140f / 3.6f);
        host.RunSeconds(10f);
        Assert.Equal(0, mode.stats.nearMisses);
    }
}
