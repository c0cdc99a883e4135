namespace Countersteer.Vehicles;

/// <summary>Eases a wheel's brake once it locks, so the car keeps steering while it stops.</summary>
public static class AntiLockBrakes
{
    /// <summary>The wheel's brake torque, a quarter of it while the wheel slips well past the tyre's peak under braking above walking pace.</summary>
    public static float Limit(float brakeTorque, float slipRatio, float peakSlipRatio, float forwardSpeed)
    {
        if (slipRatio < -peakSlipRatio * 1.4f && MathF.Abs(forwardSpeed) > 2f) brakeTorque *= 0.25f;
        return brakeTorque;
    }
}
