namespace Countersteer.Vehicles;

/// <summary>
/// On the throttle, holds a slide at an angle set by the steering (countersteer narrows it, steering into
/// the turn widens it); off the throttle, brings the car straight without a snap.
/// </summary>
public static class DriftHold
{
    /// <summary>Speeds (m/s) between which the help goes from straightening the car to holding its slide.</summary>
    public const float MinSpeed = 3f;
    public const float FullSpeed = 8f;

    /// <summary>The change of yaw rate (rad/s) for this step; 0 outside a held slide.</summary>
    public static float YawCorrection(in AssistState s, BehaviorPreset preset, float steerInput, float throttleInput)
    {
        if (MathF.Abs(s.slide) <= 8f || MathF.Abs(s.slide) >= 100f || s.speed <= MinSpeed) return 0f;
        float counter = steerInput * MathF.Sign(s.slide);
        bool holding = throttleInput >= 0.5f;
        // Below drifting pace there is no slide worth holding: the help straightens the car instead, so a slow
        // slide on the throttle cannot wind up into a spin on the spot.
        float pace = Math.Clamp((s.speed - MinSpeed) / (FullSpeed - MinSpeed), 0f, 1f);
        float target = holding ? MathF.Sign(s.slide) * Math.Clamp(preset.driftTargetAngle - 14f * counter, 15f, preset.driftAngleLimit) * pace : 0f;
        float gain = preset.driftHoldGain * (holding ? 0.4f + 0.6f * pace : 0.4f);
        float error = (target - s.slide) * (MathF.PI / 180f);
        float damping = 1.8f * MathF.Sqrt(gain);
        return (error * gain - s.slideRate * (MathF.PI / 180f) * damping) * preset.driftHold * s.dt;
    }
}
