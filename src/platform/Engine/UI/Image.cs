namespace Countersteer.Engine;

/// <summary>A sprite or a plain colour in a rectangle, optionally partly filled (bars, radial timers).</summary>
public class Image : Graphic
{
    /// <summary>How the picture fills the rectangle. Sliced and tiled are drawn as simple.</summary>
    public enum Type { Simple, Sliced, Tiled, Filled }

    /// <summary>The shape of a partial fill.</summary>
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    /// <summary>Fill origins: Horizontal uses Left 0 / Right 1; Vertical Bottom 0 / Top 1; Radial360 Bottom 0, Right 1, Top 2, Left 3;
    /// Radial180 Bottom 0, Left 1, Top 2, Right 3; Radial90 BottomLeft 0, TopLeft 1, TopRight 2, BottomRight 3.</summary>
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    [SerializeField] private float m_FillAmount = 1f;
    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>How much of a filled image shows, 0–1.</summary>
    public float fillAmount
    {
        get => Clamp(m_FillAmount);
        set => m_FillAmount = Clamp(value);
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Mathf.Clamp01(v);
}
