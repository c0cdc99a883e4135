using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Sets how a canvas grows with the screen. A canvas without one scales from a 1280×720 reference,
/// blending the width and height ratios half and half.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>How the scale factor is chosen.</summary>
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    /// <summary>How the width and height ratios combine in <see cref="ScaleMode.ScaleWithScreenSize"/>.</summary>
    public enum ScreenMatchMode
    {
        /// <summary>The smaller ratio: the whole reference layout always fits the window.</summary>
        Expand,
        /// <summary>A blend of the two ratios set by <see cref="matchWidthOrHeight"/>; parts can fall off a narrow or flat window.</summary>
        MatchWidthOrHeight,
        /// <summary>The larger ratio: the layout fills the window and can be cut.</summary>
        Shrink,
    }

    internal const ScaleMode DefaultMode = ScaleMode.ScaleWithScreenSize;
    internal static readonly Vector2 DefaultReference = new(1280f, 720f);
    internal const float DefaultMatch = 0.5f;
    internal const ScreenMatchMode DefaultScreenMatch = ScreenMatchMode.Expand;

    public ScaleMode uiScaleMode = DefaultMode;
    /// <summary>The screen size the layout was authored for.</summary>
    public Vector2 referenceResolution = DefaultReference;
    /// <summary>Expand by default, so no screen authored at the reference size runs off a window of another shape.</summary>
    public ScreenMatchMode screenMatchMode = DefaultScreenMatch;
    /// <summary>0 follows the width ratio, 1 the height ratio; between, a logarithmic blend of the two.</summary>
    public float matchWidthOrHeight = DefaultMatch;
    /// <summary>The factor in <see cref="ScaleMode.ConstantPixelSize"/> mode.</summary>
    public float scaleFactor = 1f;

    internal float ComputeScaleFactor(int screenW, int screenH) =>
        ScaleFor(uiScaleMode, referenceResolution, screenMatchMode, matchWidthOrHeight, scaleFactor, screenW, screenH);

    internal static float ScaleFor(ScaleMode mode, Vector2 reference, ScreenMatchMode matchMode, float match, float constant, int screenW, int screenH)
    {
        if (mode == ScaleMode.ConstantPixelSize) return constant > 0f ? constant : 1f;
        if (reference.X <= 0f || reference.Y <= 0f || screenW <= 0 || screenH <= 0) return 1f;
        float rw = screenW / reference.X, rh = screenH / reference.Y;
        if (matchMode == ScreenMatchMode.Expand) return MathF.Min(rw, rh);
        if (matchMode == ScreenMatchMode.Shrink) return MathF.Max(rw, rh);
        float t = Mathf.Clamp01(match);
        if (t <= 0f || rw == rh) return rw;
        if (t >= 1f) return rh;
        float lw = MathF.Log2(rw), lh = MathF.Log2(rh);
        return MathF.Pow(2f, lw + (lh - lw) * t);
    }
}
