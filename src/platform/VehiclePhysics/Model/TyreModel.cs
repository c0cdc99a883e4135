namespace Countersteer.Vehicles;

/// <summary>
/// Tyre force from slip: grip rises to a peak at the peak slip and falls to a lower sliding level beyond
/// it. Longitudinal and lateral slip share one friction budget, so a spinning or locked wheel has little
/// side grip left: that is what lets the rear break away under power and be held with throttle.
/// </summary>
[Serializable]
public sealed class TyreModel
{
    /// <summary>Slip ratio of the longitudinal peak ((wheel speed - ground speed) / ground speed).</summary>
    public float peakSlipRatio = 0.12f;
    /// <summary>Slip angle of the lateral peak, degrees.</summary>
    public float peakSlipAngle = 8f;
    /// <summary>Grip while fully sliding, as a share of the peak.</summary>
    public float slideGrip = 0.72f;
    /// <summary>How quickly grip falls from the peak to the sliding level.</summary>
    public float falloff = 1.4f;

    /// <summary>Share of peak grip (0 to 1) at a normalised combined slip (1 = at the peak).</summary>
    public float GripCurve(float slip) => GripCurve(slip, slideGrip);

    /// <summary>The curve with another sliding level (the behaviour presets loosen the rear this way).</summary>
    public float GripCurve(float slip, float slide)
    {
        if (slip <= 1f) return slip * (2f - slip);
        return slide + (1f - slide) * MathF.Exp(-(slip - 1f) * falloff);
    }

    /// <summary>
    /// Forces on the tyre at a slip ratio and a slip (tangent of the slip angle, positive when the contact
    /// moves to the wheel's right). <paramref name="forwardGrip"/> and <paramref name="sideGrip"/> are the
    /// friction coefficients of each direction times the load. Fx drives forward, Fy pushes to the right.
    /// </summary>
    public void Evaluate(float slipRatio, float lateralSlip, float forwardGrip, float sideGrip, out float fx, out float fy) =>
        Evaluate(slipRatio, lateralSlip, forwardGrip, sideGrip, slideGrip, out fx, out fy);

    public void Evaluate(float slipRatio, float lateralSlip, float forwardGrip, float sideGrip, float slide, out float fx, out float fy)
    {
        float kn = slipRatio / peakSlipRatio;
        float an = lateralSlip / MathF.Tan(peakSlipAngle * (MathF.PI / 180f));
        float rho = MathF.Sqrt(kn * kn + an * an);
        if (rho < 1e-6f)
        {
            // Linear region: the curve's slope at 0 is 2.
            fx = forwardGrip * 2f * kn;
            fy = -sideGrip * 2f * an;
            return;
        }
        float g = GripCurve(rho, slide) / rho;
        fx = forwardGrip * g * kn;
        fy = -sideGrip * g * an;
    }
}
