using System.Numerics;

namespace Countersteer.Engine;

/// <summary>What a UI draw item is.</summary>
public enum UiDrawKind { Image, Text }

/// <summary>
/// One UI element ready to draw. Rectangles are screen pixels with the origin at the top-left and y down.
/// The colour is final: the element's tint, its button state and every canvas group's alpha multiplied in.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind kind;
    /// <summary>Where to draw; for horizontal and vertical fills, only the filled part.</summary>
    public Rect rect;
    public Color color;
    /// <summary>The component this item came from.</summary>
    public Graphic graphic;
    public int canvasSortingOrder;

    // --- Image
    /// <summary>The picture, or null for a plain colour rectangle.</summary>
    public Sprite? sprite;
    /// <summary>The part of the texture to draw, 0–1 over the whole texture, u to the right and v up from the bottom row
    /// (the sprite's rectangle, cut like <see cref="rect"/> by a horizontal or vertical fill).</summary>
    public Vector2 uvMin, uvMax;
    /// <summary>True for a radial fill the backend draws as a pie inside <see cref="rect"/> (see <see cref="UiGeometry.RadialFill"/>).</summary>
    public bool radial;
    public Image.FillMethod fillMethod;
    public int fillOrigin;
    public float fillAmount;
    public bool fillClockwise;
    public bool preserveAspect;

    // --- Text
    /// <summary>The characters to draw: the label's string, or its written characters (see <see cref="Text.SetText(ref TextInterpolation)"/>).</summary>
    public ReadOnlyMemory<char> chars;
    /// <summary>The label's count of changes when the item was made, for a painter that keeps layouts of written text.</summary>
    public int textChanges;
    /// <summary>Letter size in screen pixels (the canvas scale applied).</summary>
    public float fontSize;
    public TextAnchor alignment;
    public FontStyle fontStyle;
    public float lineSpacing;
    public bool bestFit;
    public float bestFitMinSize, bestFitMaxSize;

    public readonly Texture2D? texture => sprite?.texture;

    /// <summary>The text as a string (made, for written characters).</summary>
    public readonly string? text => kind == UiDrawKind.Text ? chars.ToString() : null;
}
