namespace Countersteer.Engine;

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
