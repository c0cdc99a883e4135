namespace Countersteer.Engine;

/// <summary>
/// Draws GUI labels of any size, colour and alignment through one kept style, so painting text each frame allocates nothing.
/// </summary>
public sealed class GuiText
{
    private readonly GUIStyle _style = new();

    /// <summary>A label at <paramref name="size"/> pixels, rounded and at least 6.</summary>
    public void Draw(Rect r, string text, float size, Color color, TextAnchor anchor)
    {
        _style.fontSize = Math.Max(6, (int)MathF.Round(size));
        _style.normal.textColor = color;
        _style.alignment = anchor;
        GUI.Label(r, text, _style);
    }
}
