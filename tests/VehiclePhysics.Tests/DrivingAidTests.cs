namespace Countersteer.Vehicles.Tests;

public class DrivingAidTests
{
    private const float Peak = 0.1f;

    [Theory]
    [InlineData(0.85f, 1f, 0.12f, 400f)] // within 1.3 × peak slip: no cut
    [InlineData(0.85f, 1f, 0.18f, 230f)] // half way to the full cut
    [InlineData(0.85f, 1f, 0.40f, 60f)] // far past it: the cut stops at its strength
    [InlineData(0f, 1f, 0.40f, 400f)] // switched off
    [InlineData(0.85f, 0f, 0.40f, 400f)] // off the throttle
    public void TractionControlCutsTorqueOnlyWhileTheDrivenWheelsSpinPastThePeak(float strength, float drive, float slip, float torque)
    {
        Assert.Equal(torque, TractionControl.Limit(400f, strength, drive, slip, Peak), 3);
    }

    [Theory]
    [InlineData(-0.2f, 20f, 250f)] // locked at speed: eased
    [InlineData(-0.2f, -20f, 250f)] // locked rolling backwards: eased
    [InlineData(-0.13f, 20f, 1000f)] // braking hard but not locked
    [InlineData(-0.2f, 1.5f, 1000f)] // locked at walking pace: held, so the car stops
    public void AntiLockEasesOnlyALockedWheelAboveWalkingPace(float slipRatio, float forwardSpeed, float torque)
    {
        Assert.Equal(torque, AntiLockBrakes.Limit(1000f, slipRatio, Peak, forwardSpeed), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)] // no slide: the driver's angle
    [InlineData(0f, 10f, 5f)] // half the front axle's travel with half assist
    [InlineData(20f, 10f, 14f)] // steering past the travel is held 4° beyond it
    [InlineData(12f, 10f, 14f)]
    [InlineData(-10f, 10f, -5f)] // steering against the travel is left to the driver
    public void CountersteerAssistTurnsTheWheelsTowardsTheFrontAxlesTravel(float angle, float travel, float steered)
    {
        var preset = new BehaviorPreset { countersteerAssist = 0.5f };
        Assert.Equal(steered, CountersteerAssist.Adjust(angle, travel, preset), 3);
    }

    private static AssistState Moving(float yaw, float slide = 0f, float steerWheels = 0f) =>
        new(slide, 0f, 20f, 20f, yaw, steerWheels, 2.5f, 0.02f);

    [Fact]
    public void TheStabilityAidDampsOnlyYawTheSteeringDoesNotAskForAndTurnsTheNoseBackWhenTheTailStepsOut()
    {
        Assert.Equal(0f, StabilityAid.YawCorrection(Moving(yaw: 0.03f), 0.7f, 1f));
        Assert.Equal(0f, StabilityAid.YawCorrection(Moving(yaw: 0.5f, steerWheels: 5f), 0.7f, 1f));
        Assert.True(StabilityAid.YawCorrection(Moving(yaw: 1f), 0.7f, 1f) < -0.05f);
        Assert.True(StabilityAid.YawCorrection(Moving(yaw: -1f), 0.7f, 1f) > 0.05f);
        Assert.True(StabilityAid.YawCorrection(Moving(yaw: 0f, slide: 16f), 0.7f, 1f) > 0f);
        Assert.True(StabilityAid.YawCorrection(Moving(yaw: 0f, slide: -16f), 0.7f, 1f) < 0f);
    }

    [Theory]
    [InlineData(4f, 40f, -1)] // below drifting pace a slide on the throttle is straightened, not held
    [InlineData(4f, -40f, -1)]
    [InlineData(15f, 20f, 1)] // at pace a shallow slide on the throttle is opened towards the held angle
    [InlineData(15f, 50f, -1)] // and a deep one closed towards it
    public void TheDriftHoldHoldsSlidesAtPaceAndStraightensSlowOnes(float speed, float slide, int towards)
    {
        var preset = BehaviorPreset.Get(BehaviorPreset.Drift);
        var state = new AssistState(slide, 0f, speed, speed, 0f, 0f, 2.5f, 0.02f);
        float change = DriftHold.YawCorrection(state, preset, steerInput: 0f, throttleInput: 1f);
        // Positive opens the slide further, negative closes it.
        Assert.Equal(towards, MathF.Sign(change * MathF.Sign(slide)));
    }
}
