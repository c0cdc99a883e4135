namespace Countersteer.Engine;

/// <summary>The text and picture a GUI call shows.</summary>
public sealed class GUIContent
{
    public static readonly GUIContent none = new();

    public GUIContent() { }
    public GUIContent(string? text) => this.text = text ?? "";
    public GUIContent(Texture? image) => this.image = image;

    public string text { get; set; } = "";
    public Texture? image { get; set; }
}
