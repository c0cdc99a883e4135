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

    /// <summary>
    /// What the drawing backend keeps for this element between frames (a label's laid-out text): it lives and
    /// dies with the element, and a copy of the element starts without it.
    /// </summary>
    public object? drawState { get; set; }

    public RectTransform rectTransform => UiSystem.RectOf(gameObject);

    /// <summary>The nearest canvas above (or on) this element's object.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    protected override void Awake() => UiSystem.RectOf(gameObject);
}
