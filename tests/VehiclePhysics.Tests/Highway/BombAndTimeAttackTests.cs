/*
 * Tests two highway modes, first their rules alone and then a whole run in a loaded scene.
 * BombFuse and TimeAttackClock are fed speeds, distances and times directly, which pins their
 * exact thresholds. The scene tests set a scripted car's velocity, let the host run and check
 * whether the mode is still running, why it ended and where the checkpoint gate stands.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Vehicles.Highway;

namespace Countersteer.Vehicles.Tests.Highway;

public class BombAndTimeAttackTests
{
    [Fact]
    public void TheFuseArmsAtTheLimitAndGoesOffOnlyBelowItAfterThat()
    {
        var fuse = new BombFuse(80f);
        // The drop from 79.9 to 10 is harmless because the limit of 80 has not been reached yet.
        // Reaching exactly 80 arms the fuse without setting it off.
        foreach (float kmh in new[] { 0f, 40f, 79.9f, 10f })
            Assert.False(fuse.Update(kmh));
        Assert.False(fuse.armed);
        Assert.False(fuse.Update(80f));
        Assert.True(fuse.armed);
        Assert.False(fuse.Update(150f));
        Assert.True(fuse.Update(79.9f));
        Assert.True(fuse.exploded);
        Assert.False(fuse.Update(0f)); // once
    }

    [Fact]
    public void BombModeDrivesTheScenesCarAndBlowsItUpWhenItDropsBelowTheLimit()
    {
        using var host = HighwayScene.Host();
        var mode = HighwayScene.Load(host, (int)HighwayGameMode.Bomb);
        var car = (ScriptedHighwayCar)mode.car!;
        Assert.Equal("Bomb car", car.name);
        Assert.Null(host.FindByPath("Player car 0"));

        car.driveVelocity = new Vector3(0f, 0f, 60f / 3.6f);   // slow before the first pass of the limit: safe
        host.RunSeconds(3f);
        Assert.True(mode.running);
        car.driveVelocity = new Vector3(0f, 0f, 100f / 3.6f);
        host.RunSeconds(3f);
        Assert.True(mode.running);
        Assert.True(mode.bomb!.armed);
        // The fuse is armed by now, so 70 km/h ends the run although 60 km/h was harmless at the
        // start.
        car.driveVelocity = new Vector3(0f, 0f, 70f / 3.6f);
        host.Step();
        host.Step();
        Assert.False(mode.running);
        Assert.Equal(HighwayRunEnd.Exploded, mode.endReason);
        Assert.False(car.controllable);
        Assert.NotNull(host.FindByPath("Explosion"));
    }

    [Fact]
    public void TheClockRunsOutAtZeroAndACheckpointAddsItsSeconds()
    {
        // Starts with 10 s, a checkpoint every 500 and 25 s for each, counted from progress 0.
        var clock = new TimeAttackClock(10f, 500f, 25f, 0f);
        Assert.False(clock.Reach(499f));
        Assert.True(clock.Reach(500f));
        Assert.Equal(35f, clock.timeLeft);
        Assert.Equal(1000f, clock.nextCheckpoint);
        // Passes 1000 and 1500 in one call, so both bonuses count: 35 + 2 × 25 = 85.
        Assert.True(clock.Reach(1600f)); // two at once
        Assert.Equal(85f, clock.timeLeft);
        Assert.False(clock.Tick(84.99f));
        // Only 0.01 s was left. The tick that uses it up returns true and the time stops at 0
        // instead of going negative; later ticks return false.
        Assert.True(clock.Tick(1f));
        Assert.Equal(0f, clock.timeLeft);
        Assert.False(clock.Tick(1f));
        // A checkpoint cannot revive a clock that has run out.
        Assert.False(clock.Reach(5000f));
    }

    [Fact]
    public void TimeAttackEndsTheRunAtZeroAndCheckpointsOnTheRoadKeepItGoing()
    {
        var settings = HighwayScene.Settings();
        settings.timeAttackSeconds = 5f;
        settings.checkpointSpacing = 100f;
        settings.checkpointBonusSeconds = 4f;
        using var host = HighwayScene.Host(settings: settings);
        var mode = HighwayScene.Load(host, (int)HighwayGameMode.TimeAttack);
        var car = (ScriptedHighwayCar)mode.car!;
        // In 10 s the car covers 250 and passes the gates at 100 and 200, so the next stands at
        // 300. The time left is about 5 + 2 × 4 - 10 = 3 s, whereas without the bonuses it would
        // have run out.
        car.driveVelocity = new Vector3(0f, 0f, 25f); // a checkpoint every 4 s, 4 s each
        int reached = 0;
        mode.CheckpointReached += _ => reached++;
        Assert.Equal(100f, mode.checkpointGate!.transform.position.Z, 2);
        host.RunSeconds(10f);
        Assert.Equal(300f, mode.checkpointGate.transform.position.Z, 2);
        Assert.True(mode.running, $"time left {mode.clock!.timeLeft}, progress {mode.progress}, reached {reached}, next {mode.clock.nextCheckpoint}, z {car.position.Z}");
        Assert.Equal(2, reached);
        car.driveVelocity = Vector3.Zero;
        float left = mode.clock.timeLeft;
        // Stops just short of zero and then steps just past it, so the run must end at the right
        // moment and not merely at some point.
        host.RunSeconds(left - 0.1f);
        Assert.True(mode.running);
        host.RunSeconds(0.2f);
        Assert.False(mode.running);
        Assert.Equal(HighwayRunEnd.TimeUp, mode.endReason);
        Assert.Equal(0f, mode.clock.timeLeft);
    }
}
