using System.Numerics;

namespace Countersteer.Engine;

/// <summary>What a GUI draw command draws.</summary>
public enum GuiDrawKind { Texture, Box, Label }

/// <summary>
/// One immediate-mode drawing call of the GUI pass, ready for a backend. Rectangles are GUI coordinates:
/// screen pixels, origin top-left, y down. Colours are final (GUI colours multiplied in).
/// </summary>
public struct GuiDrawCommand
{
    public GuiDrawKind kind;
    /// <summary>Where the texture or background goes (for <see cref="ScaleMode.ScaleToFit"/>, the fitted part).</summary>
    public Rect rect;
    /// <summary>The texture, or the box's background; null draws a plain rectangle in <see cref="color"/>.</summary>
    public Texture? texture;
    public Color color;
    /// <summary>The part of the texture, 0–1, u right and v up from the bottom row.</summary>
    public Vector2 uvMin, uvMax;
    /// <summary>Text drawn over a box, or a label's text; null for none.</summary>
    public string? text;
    public Color textColor;
    public float fontSize;
    public TextAnchor alignment;
    /// <summary>GUI.depth at the call; lower depths are drawn later, over higher ones.</summary>
    public int depth;
}
