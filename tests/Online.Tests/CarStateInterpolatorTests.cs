using System.Numerics;

namespace Countersteer.Online.Tests;

public class CarStateInterpolatorTests
{
    /// <summary>The sender's clock runs 1000 s ahead of the receiver's; states take 30 ms to arrive.</summary>
    private const double SenderAhead = 1000, Transit = 0.03;

    private static CarState At(double senderTime, float x, float yaw = 0, bool brake = false) => new()
    {
        Time = senderTime,
        Position = new Vector3(x, 0, 0),
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw),
        Velocity = new Vector3(20, 0, 0),
        Steer = x,
        BrakeLights = brake,
    };

    private static CarStateInterpolator Fed(params CarState[] states)
    {
        var interpolator = new CarStateInterpolator();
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
        var s = SampleAtSenderTime(i, 1000.025);
        Assert.Equal(0.5f, s.Position.X, 3);
        Assert.Equal(0.5f, s.Steer, 3);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4).Y, s.Rotation.Y, 3);
        Assert.Equal(1, s.Rotation.Length(), 4);
        Assert.True(s.BrakeLights);
    }

    [Fact]
    public void PastTheNewestStateTheCarCarriesOnAlongItsVelocityForAWhileThenHolds()
    {
        var i = Fed(At(1000.00, 0), At(1000.05, 1));
        Assert.Equal(1 + 20 * 0.1f, SampleAtSenderTime(i, 1000.15).Position.X, 3);
        Assert.Equal(1 + 20 * 0.25f, SampleAtSenderTime(i, 1001).Position.X, 3);
        Assert.Equal(1 + 20 * 0.25f, SampleAtSenderTime(i, 1100).Position.X, 3);
    }

    [Fact]
    public void LateAndRepeatedStatesAreIgnoredAndTheOldestHoldsBeforeTheFirst()
    {
        var i = Fed(At(1000.00, 0), At(1000.10, 2));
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
        Assert.Equal(2.5f, SampleAtSenderTime(i, 1000.125).Position.X, 2);
    }
}
