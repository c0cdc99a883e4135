namespace Countersteer.Engine;

/// <summary>A visible UI element with a colour, drawn in its RectTransform and hit by pointer rays.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The element's tint (multiplies the sprite; the plain colour without one).</summary>
    public Color color = Color.white;
    /// <summary>False lets pointer rays pass through this element.</summary>
    public bool raycastTarget = true;

    // Set by the selectable that uses this graphic (hover, press, disabled tint) and by a toggle's checkmark.
    internal Color stateTint = Color.white;
    internal float shownByToggle = 1f;

    public RectTransform rectTransform => UiSystem.RectOf(gameObject);

    /// <summary>The nearest canvas above (or on) this element's object.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    protected override void Awake() => UiSystem.RectOf(gameObject);
}

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Weight and slant of a text's letters.</summary>
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A text label. Sizes are in canvas units and scale with the canvas.</summary>
public class Text : Graphic
{
    /// <summary>The text shown; null shows nothing.</summary>
    public string text = "";
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    public float lineSpacing = 1f;
    /// <summary>The backend shrinks or grows the text between the two sizes so that it fits its rectangle.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
}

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

/// <summary>Fades, disables and un-hits a whole subtree: alpha multiplies every colour below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float m_Alpha = 1f;
    /// <summary>False makes every selectable below not interactable.</summary>
    public bool interactable = true;
    /// <summary>False lets pointer rays pass through every element below.</summary>
    public bool blocksRaycasts = true;
    /// <summary>True stops the groups above from affecting this subtree.</summary>
    public bool ignoreParentGroups;

    /// <summary>Opacity 0–1; values outside are clamped.</summary>
    public float alpha
    {
        get => Clamp(m_Alpha);
        set => m_Alpha = Clamp(value);
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Mathf.Clamp01(v);
}
