namespace Countersteer.Vehicles;

/// <summary>Cuts engine torque once the driven wheels spin well past the tyre's peak slip.</summary>
public static class TractionControl
{
    /// <summary>The torque left after the cut; <paramref name="strength"/> 1 removes it all at twice the allowed slip.</summary>
    public static float Limit(float torque, float strength, float drive, float slip, float peakSlipRatio)
    {
        if (strength <= 0f || drive <= 0f) return torque;
        float excess = (slip - peakSlipRatio * 1.3f) / peakSlipRatio;
        if (excess > 0f) torque *= 1f - strength * Math.Clamp(excess, 0f, 1f);
        return torque;
    }
}
