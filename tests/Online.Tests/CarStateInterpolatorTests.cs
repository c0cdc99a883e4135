/*
 * Feeds CarStateInterpolator hand-made states and checks what it shows for a given moment on the
 * sender's clock. At builds a state, Fed adds states as if each had taken the usual transit time,
 * and SampleAtSenderTime turns a sender time back into the receiver time at which it is shown.
 * Expected values therefore rest on the interpolator having learnt the 30 ms transit, which the
 * jitter tests put under strain.
 */
using System.Numerics;

namespace Countersteer.Online.Tests;

public class CarStateInterpolatorTests
{
    /// <summary>The sender's clock runs 1000 s ahead of the receiver's; states take 30 ms to arrive.</summary>
    private const double SenderAhead = 1000, Transit = 0.03;

    /// <summary>
    /// Steer and WheelSpin are derived from x so that one blend factor can be checked in several
    /// fields. The velocity of 20 per second agrees with a step of 1 in x every 0.05 s.
    /// </summary>
    private static CarState At(double senderTime, float x, float yaw = 0, bool brake = false) => new()
    {
        Time = senderTime,
        Position = new Vector3(x, 0, 0),
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw),
        Velocity = new Vector3(20, 0, 0),
        Steer = x,
        WheelSpin = 100 * x,
        BrakeLights = brake,
    };

    private static CarStateInterpolator Fed(params CarState[] states)
    {
        var interpolator = new CarStateInterpolator();
        // A state sent at 1000.05 is added at receiver time 1000.05 - 1000 + 0.03 = 0.08.
        foreach (var s in states) interpolator.Add(s, s.Time - SenderAhead + Transit);
        return interpolator;
    }

    private static CarState SampleAtSenderTime(CarStateInterpolator i, double senderTime)
    {
        // Shown InterpolationDelay behind: the receiver's now for a given shown sender time.
        Assert.True(i.TrySample(senderTime - SenderAhead + Transit + i.InterpolationDelay, out var s));
        return s;
    }

    [Fact]
    public void BetweenTwoStatesTheCarIsBlended()
    {
        var i = Fed(At(1000.00, 0, 0, brake: true), At(1000.05, 1, MathF.PI / 2), At(1000.10, 2, MathF.PI / 2));
        // 1000.025 is halfway between the first two states, so x is 0.5, the wheel spin 50 and the
        // yaw a quarter of pi. Brake lights cannot be blended and here come from the earlier
        // state.
        var s = SampleAtSenderTime(i, 1000.025);
        Assert.Equal(0.5f, s.Position.X, 3);
        Assert.Equal(0.5f, s.Steer, 3);
        Assert.Equal(50f, s.WheelSpin, 2);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4).Y, s.Rotation.Y, 3);
        Assert.Equal(1, s.Rotation.Length(), 4);
        Assert.True(s.BrakeLights);
    }

    [Fact]
    public void PastTheNewestStateTheCarCarriesOnAlongItsVelocityForAWhileThenHolds()
    {
        var i = Fed(At(1000.00, 0), At(1000.05, 1));
        // 1000.15 is 0.1 s past the newest state, giving 1 + 2 = 3. The later samples are 0.95 s
        // and almost 100 s past it, yet both stop at 0.25 s of travel, which gives 6.
        Assert.Equal(1 + 20 * 0.1f, SampleAtSenderTime(i, 1000.15).Position.X, 3);
        Assert.Equal(1 + 20 * 0.25f, SampleAtSenderTime(i, 1001).Position.X, 3);
        Assert.Equal(1 + 20 * 0.25f, SampleAtSenderTime(i, 1100).Position.X, 3);
    }

    [Fact]
    public void LateAndRepeatedStatesAreIgnoredAndTheOldestHoldsBeforeTheFirst()
    {
        var i = Fed(At(1000.00, 0), At(1000.10, 2));
        // One state is older than the newest and the other has the same time. Had either been
        // stored, the blend at 1000.05 would be pulled towards 50 or 60 instead of giving 1.
        i.Add(At(1000.05, 50), 1000.05 - SenderAhead + Transit);
        i.Add(At(1000.10, 60), 1000.10 - SenderAhead + Transit);
        Assert.Equal(2, i.Count);
        Assert.Equal(1, SampleAtSenderTime(i, 1000.05).Position.X, 3);
        Assert.Equal(0, SampleAtSenderTime(i, 990).Position.X, 3);
        Assert.False(new CarStateInterpolator().TrySample(5, out _));
    }

    [Fact]
    public void AJitteryStateDoesNotShiftTheClockMappingAtOnce()
    {
        var i = Fed(At(1000.00, 0), At(1000.05, 1));
        // This one took 200 ms instead of 30; the car must not jump back in time by the difference.
        i.Add(At(1000.10, 2), 1000.10 - SenderAhead + 0.2);
        i.Add(At(1000.15, 3), 1000.15 - SenderAhead + Transit);
        // Had the clock moved by the extra 170 ms, this sample would fall at 999.955, before the
        // first state, and show 0 instead of 2.5.
        Assert.Equal(2.5f, SampleAtSenderTime(i, 1000.125).Position.X, 2);
    }

    [Fact]
    public void AfterSixteenStatesTheOldestMakesWayForTheNewest()
    {
        var i = Fed(Enumerable.Range(0, 20).Select(n => At(1000 + n * 0.05, n)).ToArray());
        Assert.Equal(16, i.Count);
        // States 0 to 3 are gone: before state 4 the car holds there.
        Assert.Equal(4, SampleAtSenderTime(i, 1000.10).Position.X, 3);
        // State 4 was sent at 1000.20 and state 5 at 1000.25, so this lies halfway between them;
        // 1000.925 is likewise halfway between states 18 and 19.
        Assert.Equal(4.5f, SampleAtSenderTime(i, 1000.225).Position.X, 3);
        Assert.Equal(18.5f, SampleAtSenderTime(i, 1000.925).Position.X, 3);
        Assert.True(i.TryGetNewest(out var newest));
        Assert.Equal(19, newest.Position.X);
    }

    [Fact]
    public void UnderJitterTheClockFollowsTheQuickestTransit()
    {
        // The fixed seed gives the same transit times on each run.
        var random = new Random(7);
        var i = new CarStateInterpolator();
        // Transit times of 30 to 130 ms in no order; one in five takes the quickest.
        for (int n = 0; n < 40; n++)
        {
            double sent = 1000 + n * 0.05;
            double transit = n % 5 == 0 ? Transit : Transit + random.NextDouble() * 0.1;
            i.Add(At(sent, n), sent - SenderAhead + transit);
        }
        // State n has x = n and was sent at 1000 + 0.05n, so 1001.30 must show 26. The range stays
        // within the last sixteen states, 24 to 39, and the tolerance of 0.1 allows 5 ms of clock
        // error.
        for (double shown = 1001.30; shown < 1001.90; shown += 0.1)
            Assert.Equal((float)((shown - 1000) / 0.05), SampleAtSenderTime(i, shown).Position.X, 0.1f);
    }

    /// <summary>
    /// Each row breaks one field only. Except in the time row, Time is 1000.10, newer than the
    /// states already fed, so a refusal cannot be put down to lateness.
    /// </summary>
    public static TheoryData<string, CarState> Unusable => new()
    {
        { "zero rotation", new CarState { Time = 1000.10, Position = new Vector3(2, 0, 0), Rotation = default } },
        { "rotation of length 2", new CarState { Time = 1000.10, Position = new Vector3(2, 0, 0), Rotation = new Quaternion(0, 0, 0, 2) } },
        { "position not a number", new CarState { Time = 1000.10, Position = new Vector3(float.NaN, 0, 0), Rotation = Quaternion.Identity } },
        { "outside the world", new CarState { Time = 1000.10, Position = new Vector3(0, 0, 1e6f), Rotation = Quaternion.Identity } },
        { "infinite velocity", new CarState { Time = 1000.10, Position = new Vector3(2, 0, 0), Rotation = Quaternion.Identity, Velocity = new Vector3(float.PositiveInfinity, 0, 0) } },
        { "steer not a number", new CarState { Time = 1000.10, Position = new Vector3(2, 0, 0), Rotation = Quaternion.Identity, Steer = float.NaN } },
        { "time not a number", new CarState { Time = double.NaN, Position = new Vector3(2, 0, 0), Rotation = Quaternion.Identity } },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void AStateThatCannotBeUsedIsLeftOutAndTheCarStaysWhole(string what, CarState bad)
    {
        var i = Fed(At(1000.00, 0), At(1000.05, 1));
        Assert.False(i.Add(bad, 1000.10 - SenderAhead + Transit), what);
        Assert.Equal(2, i.Count);
        // These times cover a blend between good states, a point that would blend with the bad
        // state had it been stored, and one further past the newest good state.
        foreach (double t in new[] { 1000.025, 1000.075, 1000.2 })
        {
            var s = SampleAtSenderTime(i, t);
            Assert.True(float.IsFinite(s.Position.X) && float.IsFinite(s.Rotation.W), $"{what}: {s.Position} {s.Rotation}");
            Assert.Equal(1, s.Rotation.Length(), 4);
        }
        Assert.Equal(0.5f, SampleAtSenderTime(i, 1000.025).Position.X, 3);
    }
}
