/*
 * Checks how a highway run's distance, near misses and timed bonuses become money and a results
 * screen. Some tests feed fixed run stats straight to the pay calculation; others load the
 * code-built scene, drive a scripted car, end the run and compare the profile store with the
 * mode's earnings. In those scene tests the profile values are written before loading, and the
 * payout is read only after more than one real second has passed since End.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Vehicles.Highway;

namespace Countersteer.Vehicles.Tests.Highway;

public class HighwayEarningsTests
{
    [Fact]
    public void TheWorkedExamplePays178AndShowsTheOppositeAmountWithoutPayingIt()
    {
        var settings = HighwayScene.Settings();
        // Rates here are 10 per km, 20 per near miss, 5 per overspeed second and 4 per wrong-side
        // second. So 10.6 km gives 106, 3 misses give 60 and 2.5 s gives 12.5, cut to 12: 178
        // paid. The 31 for the wrong side joins only the shown total, 209.
        var e = HighwayEarnings.For(new HighwayRunStats(10.6, 3, 2.5, 7.9), settings);
        Assert.Equal((106, 60, 12), (e.distancePay, e.nearMissPay, e.overspeedPay));
        Assert.Equal(178, e.paid);
        Assert.Equal(31, e.oppositeAmount); // ⌊7.9 × 4⌋
        Assert.Equal(209, e.shownTotal);
    }

    [Fact]
    public void EarningsPastTheIntegerRangeStopAtItsEndInsteadOfWrappingOrThrowing()
    {
        var settings = HighwayScene.Settings();
        settings.nearMissRate = 1_000_000;
        // 5,000 misses at 1,000,000 each come to 5,000,000,000, past int.MaxValue, so the part
        // itself must stop at the limit, and so must both sums that include it.
        var e = HighwayEarnings.For(new HighwayRunStats(2e8, 5000, 1e9, 1e9), settings);
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (e.nearMissPay, e.paid, e.shownTotal));
    }

    [Fact]
    public void WithoutTheGamesMoneyPathTheRunStillPaysUpToTheLimitAndNoFurther()
    {
        using var host = HighwayScene.Host();
        // The balance starts 5 short of the limit, so a payout above 5 would overflow a plain int
        // addition.
        ProfileStore.SetInt(HighwayKeys.Money, int.MaxValue - 5);
        var mode = HighwayScene.Load(host, 0);
        ((ScriptedHighwayCar)mode.car!).driveVelocity = new Vector3(0f, 0f, 40f);
        host.RunSeconds(10f);
        mode.End(HighwayRunEnd.Crash);
        host.RunSeconds(1.1f);
        // At 40 m/s for 10 s the car covers about 0.4 km, worth only about 4, so passing this
        // check also needs overspeed pay. Without it the limit would not be tested.
        Assert.True(mode.earnings.paid > 5, mode.earnings.ToString());
        Assert.Equal(int.MaxValue, ProfileStore.GetInt(HighwayKeys.Money));
    }

    [Fact]
    public void TheShippedSettingsPayAboutWhatACareerLevelPaysForAThreeMinuteRun()
    {
        using var host = TestCars.Host();
        ContentSetup.Attach(host);
        var settings = HighwaySettings.LoadOrDefault();
        Assert.Equal("HighwaySettings", settings.name);
        settings.Check();
        // Three minutes at about 130 km/h: 6.5 km, a near miss every 12 s, half the time above 120 km/h.
        var e = HighwayEarnings.For(new HighwayRunStats(6.5, 15, 90, 20), settings);
        // The 20 wrong-side seconds do not move this figure, since they count only towards the
        // shown total.
        Assert.InRange(e.paid, 900, 1100);
        Assert.Empty(host.Log.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void AnOutOfRangeSettingIsNamedWithItsAsset()
    {
        var settings = HighwayScene.Settings();
        settings.laneCount = 40;
        var e = Assert.Throws<InvalidOperationException>(settings.Check);
        // Both the asset name and the offending value must be in the message, so that whoever
        // edits the settings can find the entry.
        Assert.Contains("'Test settings'", e.Message);
        Assert.Contains("laneCount is 40", e.Message);
    }

    [Fact]
    public void AFinishedRunPaysItsPaidPartOnceOneRealSecondAfterItEnds()
    {
        using var host = HighwayScene.Host();
        // A non-zero starting balance proves that the payout is added to the money and does not
        // replace it.
        ProfileStore.SetInt(HighwayKeys.Money, 500);
        var mode = HighwayScene.Load(host, (int)HighwayGameMode.TwoWay, carIndex: 1);
        var car = Assert.IsType<ScriptedHighwayCar>(mode.car);
        Assert.Equal("Player car 1", car.name);
        Assert.True(car.gameObject.activeInHierarchy);
        // Fast in an oncoming lane: distance, high-speed time and wrong-side time all count.
        car.transform.position = new Vector3(-1.8f, 0f, 0f);
        car.driveVelocity = new Vector3(0f, 0f, 150f / 3.6f);
        host.RunSeconds(20f);
        mode.End(HighwayRunEnd.Crash);
        var e = mode.earnings;
        Assert.True(e.distancePay > 0 && e.overspeedPay > 0 && e.oppositeAmount > 0, e.ToString());

        // The two waits, 0.9 s and then 0.2 s, bracket the one-second delay: nothing is paid or
        // shown at 0.9 s, and both have happened by 1.1 s.
        host.RunSeconds(0.9f);
        Assert.Equal(500, ProfileStore.GetInt(HighwayKeys.Money));
        Assert.False(mode.gameOverPanel!.panel!.activeSelf);
        host.RunSeconds(0.2f);
        Assert.Equal(500 + e.paid, ProfileStore.GetInt(HighwayKeys.Money));
        Assert.True(mode.gameOverPanel.panel.activeSelf);
        Assert.Equal(e.shownTotal.ToString(), mode.gameOverPanel.totalText!.text);
        // The best score keeps the shown total, wrong-side amount included, while the money above
        // grew only by the paid part.
        Assert.Equal(e.shownTotal, ProfileStore.GetInt(HighwayKeys.BestScore(HighwayGameMode.TwoWay)));

        // A second End on a finished run must neither restart the delay nor pay again.
        mode.End(HighwayRunEnd.Crash);
        host.RunSeconds(2f);
        Assert.Equal(500 + e.paid, ProfileStore.GetInt(HighwayKeys.Money));
    }

    [Fact]
    public void TheResultsWaitInRealTimeSoAPausedGameStillPays()
    {
        using var host = HighwayScene.Host();
        var mode = HighwayScene.Load(host, 0);
        ((ScriptedHighwayCar)mode.car!).driveVelocity = new Vector3(0f, 0f, 40f);
        host.RunSeconds(10f);
        mode.End(HighwayRunEnd.Crash);
        // Pausing sets the time scale to 0, so a delay counted in game time would never run out
        // here.
        mode.PauseGame();
        host.RunSeconds(1.1f);
        Assert.Equal(mode.earnings.paid, ProfileStore.GetInt(HighwayKeys.Money));
        Assert.True(mode.earnings.paid > 0);
    }
}
