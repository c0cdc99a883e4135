namespace Countersteer.Engine;

/// <summary>The look of one GUI state: its background picture and text colour.</summary>
public sealed class GUIStyleState
{
    public Texture2D? background;
    public Color textColor = Color.white;
}

/// <summary>How a GUI box or label looks (background, text colour, size and alignment).</summary>
public sealed class GUIStyle
{
    public GUIStyleState normal = new();
    /// <summary>Letter size in pixels; 0 for the default.</summary>
    public int fontSize;
    public TextAnchor alignment = TextAnchor.UpperLeft;

    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        normal = new GUIStyleState { background = other.normal.background, textColor = other.normal.textColor };
        fontSize = other.fontSize;
        alignment = other.alignment;
    }

    public static GUIStyle none => new();
}
