using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Tests;

/// <summary>What keeps the drift preset honest for a keyboard player: a slow slide is no drift, and a slide that
/// snaps back to grip leaves the car on its wheels.</summary>
public class DriftFeelTests
{
    [Theory]
    [InlineData(9f, false)] // a slow spin on the spot
    [InlineData(15f, false)]
    [InlineData(25f, true)]
    [InlineData(60f, true)]
    public void TheDriftingFlagNeedsDriftingPace(float kmh, bool drifting)
    {
        using var host = TestCars.Host();
        TestCars.Ground();
        var car = TestCars.BareCar(host, BehaviorPreset.Drift);
        host.RunSeconds(0.5f);
        // Sliding 40° to the right of the nose.
        float v = kmh / 3.6f, a = 40f * MathF.PI / 180f;
        car.rigidbody!.velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * v;
        host.Step();

        // Sideways enough to be a drift at any pace; only the pace decides.
        Assert.InRange(car.driftAngle, 15f, 100f);
        Assert.Equal(drifting, car.isDrifting);
    }

    [Theory]
    [InlineData(50f, -1f, 0f)] // opposite lock, off the throttle: the hardest snap back
    [InlineData(65f, -1f, 0f)]
    [InlineData(65f, 0f, 1f)]
    [InlineData(80f, -1f, 1f)]
    [InlineData(80f, 0f, 0f)]
    public void ASlideSnappingBackToGripOnFlatGroundLeavesTheCarOnItsWheels(float kmh, float steer, float throttle)
    {
        using var host = TestCars.Host();
        TestCars.Ground();
        var car = TestCars.BareCar(host, BehaviorPreset.Drift);
        car.SetDriverInput(0f, 1f, 0f, false);
        host.RunUntil(() => car.speed > kmh, 2000);
        car.SetDriverInput(1f, 1f, 0f, true);
        host.RunSeconds(0.5f);
        car.SetDriverInput(1f, 1f, 0f, false);
        host.RunSeconds(0.4f);
        Assert.True(MathF.Abs(car.driftAngle) > 20f, $"no slide to snap back from: {car.driftAngle}°");

        car.SetDriverInput(steer, throttle, 0f, false);
        float lowest = 1f;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, car.transform.up.Y);
        }
        Assert.True(lowest > 0.9f, $"tipped to {MathF.Acos(Math.Clamp(lowest, -1f, 1f)) * 180f / MathF.PI:0}° from upright");
    }
}
