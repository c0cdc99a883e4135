namespace Countersteer.Vehicles;

/// <summary>Eases a wheel's brake once it locks, so the car keeps steering while it stops.</summary>
internal static class AntiLockBrakes
{
    public static float Limit(float brakeTorque, WheelCollider wheel, float forwardSpeed)
    {
        if (wheel.slipRatio < -wheel.tyre.peakSlipRatio * 1.4f && MathF.Abs(forwardSpeed) > 2f) brakeTorque *= 0.25f;
        return brakeTorque;
    }
}
