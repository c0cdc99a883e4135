using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Immediate-mode drawing inside OnGUI, for the host running on this thread. Draw calls record during the
/// repaint event only; rectangles are GUI coordinates (pixels, origin top-left, y down).
/// </summary>
public static class GUI
{
    private const float DefaultFontSize = 13f;

    private static GuiState S => EngineHost.Current.Gui;

    /// <summary>Tint of everything drawn, alpha included; back to white at the start of every OnGUI call.</summary>
    public static Color color { get => S.color; set => S.color = value; }
    public static Color backgroundColor { get => S.backgroundColor; set => S.backgroundColor = value; }
    public static Color contentColor { get => S.contentColor; set => S.contentColor = value; }
    /// <summary>Drawing order of this OnGUI call: lower depths are drawn over higher ones.</summary>
    public static int depth { get => S.depth; set => S.depth = value; }

    public static void DrawTexture(Rect position, Texture image) => DrawTexture(position, image, ScaleMode.StretchToFill);

    public static void DrawTexture(Rect position, Texture image, ScaleMode scaleMode, bool alphaBlend = true)
    {
        var s = S;
        if (!s.Repainting(nameof(DrawTexture))) return;
        ArgumentNullException.ThrowIfNull(image, nameof(image));
        ref var c = ref s.Add();
        c.kind = GuiDrawKind.Texture;
        c.texture = image;
        c.color = s.color;
        Fit(ref c, position, image, scaleMode);
    }

    /// <summary>A plain rectangle of one colour (the white texture tinted), leaving <see cref="color"/> as it was.</summary>
    public static void DrawRect(Rect position, Color fill)
    {
        var tint = color;
        color = fill;
        DrawTexture(position, Texture2D.whiteTexture);
        color = tint;
    }

    // The string forms go straight to the drawing, so a text drawn every frame costs no content object.
    public static void Box(Rect position, string text) => DrawBox(position, text, null);
    public static void Box(Rect position, GUIContent content) => DrawBox(position, content?.text, null);
    public static void Box(Rect position, string text, GUIStyle style) => DrawBox(position, text, style);
    public static void Box(Rect position, GUIContent content, GUIStyle? style) => DrawBox(position, content?.text, style);

    /// <summary>A box: the style's background stretched over the rectangle (a dark translucent one without a style), then its text.</summary>
    private static void DrawBox(Rect position, string? text, GUIStyle? style)
    {
        var s = S;
        if (!s.Repainting(nameof(Box))) return;
        ref var c = ref s.Add();
        c.kind = GuiDrawKind.Box;
        c.rect = position;
        c.uvMin = Vector2.Zero;
        c.uvMax = Vector2.One;
        c.texture = style is null ? null : style.normal.background;
        c.color = (style is null ? GuiState.DefaultBoxColor : Color.white) * s.color * s.backgroundColor;
        if (style is not null && style.normal.background is null) c.color.a = 0f;
        SetText(ref c, s, text, style);
    }

    public static void Label(Rect position, string text) => DrawLabel(position, text, null);
    public static void Label(Rect position, string text, GUIStyle style) => DrawLabel(position, text, style);
    public static void Label(Rect position, GUIContent content, GUIStyle? style) => DrawLabel(position, content?.text, style);

    private static void DrawLabel(Rect position, string? text, GUIStyle? style)
    {
        var s = S;
        if (!s.Repainting(nameof(Label))) return;
        ref var c = ref s.Add();
        c.kind = GuiDrawKind.Label;
        c.rect = position;
        SetText(ref c, s, text, style);
    }

    private static void SetText(ref GuiDrawCommand c, GuiState s, string? text, GUIStyle? style)
    {
        c.text = string.IsNullOrEmpty(text) ? null : text;
        c.textColor = (style?.normal.textColor ?? Color.white) * s.color * s.contentColor;
        c.fontSize = style is { fontSize: > 0 } ? style.fontSize : DefaultFontSize;
        c.alignment = style?.alignment ?? TextAnchor.MiddleCenter;
    }

    private static void Fit(ref GuiDrawCommand c, Rect r, Texture image, ScaleMode mode)
    {
        c.rect = r;
        c.uvMin = Vector2.Zero;
        c.uvMax = Vector2.One;
        if (mode == ScaleMode.StretchToFill || image.width <= 0 || image.height <= 0 || r.width <= 0 || r.height <= 0) return;
        float texAspect = image.width / (float)image.height;
        float rectAspect = r.width / r.height;
        if (mode == ScaleMode.ScaleToFit)
        {
            if (texAspect > rectAspect)
            {
                float h = r.width / texAspect;
                c.rect = new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
            }
            else
            {
                float w = r.height * texAspect;
                c.rect = new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
            }
            return;
        }
        // Scale and crop: fill the rectangle and cut the texture's overflow equally on both sides.
        if (texAspect > rectAspect)
        {
            float keep = rectAspect / texAspect;
            c.uvMin.X = (1f - keep) * 0.5f;
            c.uvMax.X = 1f - c.uvMin.X;
        }
        else
        {
            float keep = texAspect / rectAspect;
            c.uvMin.Y = (1f - keep) * 0.5f;
            c.uvMax.Y = 1f - c.uvMin.Y;
        }
    }
}
