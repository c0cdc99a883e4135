namespace Countersteer.Vehicles;

/// <summary>
/// Allows the yaw the steering asks for, up to what the tyres can hold, damps the rest, and turns the nose
/// back once the tail steps out.
/// </summary>
public static class StabilityAid
{
    /// <summary>The change of yaw rate (rad/s) for this step.</summary>
    public static float YawCorrection(in AssistState s, float strength, float sidewaysFriction)
    {
        float correction = 0f;
        float gripYaw = 1.1f * CarController.Gravity * sidewaysFriction / s.speed;
        float wanted = Math.Clamp(s.forwardSpeed * MathF.Tan(s.steerWheels * (MathF.PI / 180f)) / s.wheelbase, -gripYaw, gripYaw);
        float lo = MathF.Min(0f, wanted) - 0.05f, hi = MathF.Max(0f, wanted) + 0.05f;
        correction -= (s.yaw - Math.Clamp(s.yaw, lo, hi)) * MathF.Min(1f, strength * 6f * s.dt);
        float beyond = MathF.Abs(s.slide) - 6f;
        if (beyond > 0f) correction += MathF.Sign(s.slide) * beyond * (MathF.PI / 180f) * strength * 4f * s.dt;
        return correction;
    }
}
