using System.Numerics;
using Countersteer.Engine;
using Raylib_cs;
using EColor = Countersteer.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Countersteer.Desktop;

/// <summary>
/// Draws the screen-space layers over the 3D view: the canvases' draw list (images with tint and every
/// fill mode, texts with the game's font), then the GUI pass's textures, boxes and labels in call order.
/// </summary>
public sealed class UiPainter
{
    private readonly TextPainter _text;
    private readonly TextureCache _textures;
    private readonly Vector2[] _fan = new Vector2[8];
    private readonly UiSamplerWarmup _samplers = new();

    public UiPainter(FontSet fonts, TextureCache textures)
    {
        _text = new TextPainter(fonts);
        _textures = textures;
    }

    public TextPainter Text => _text;
    private Scene? _scene;

    /// <summary>Draws the frame's UI list from item <paramref name="from"/> on (those before it are hidden), then the GUI pass.</summary>
    public void Draw(EngineHost host, UiDrawList list, int from = 0)
    {
        // A scene's first frame may allocate: the text painter makes its spare layouts there.
        var scene = host.Scenes.activeScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _text.TopUp();
        }
        Rlgl.DrawRenderBatchActive();
        // UI quads and fans come in either winding.
        Rlgl.DisableBackfaceCulling();
        _samplers.Step();
        foreach (ref readonly var item in list.Items[Math.Max(from, 0)..])
        {
            if (item.kind == UiDrawKind.Image) DrawImage(item);
            else DrawUiText(item);
        }
        foreach (ref readonly var c in host.Gui.commands) DrawGui(c);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(in UiDrawItem item)
    {
        if (item.color.a <= 0f) return;
        var rect = item.rect;
        var uvMin = item.uvMin;
        var uvMax = item.uvMax;
        if (item.sprite is null)
        {
            uvMin = Vector2.Zero;
            uvMax = Vector2.One;
        }
        if (item.preserveAspect && item.sprite is { } sprite) rect = FitAspect(rect, sprite.rect.width / MathF.Max(sprite.rect.height, 1e-3f));
        uint texture = _textures.Get(item.texture);
        var colour = ToColour(item.color);
        if (item.radial)
        {
            int n = UiGeometry.RadialFill(item, _fan);
            if (n < 3) return;
            Begin(texture, DrawMode.Triangles, colour);
            for (int i = 1; i + 1 < n; i++)
            {
                Vertex(_fan[0], rect, uvMin, uvMax);
                Vertex(_fan[i], rect, uvMin, uvMax);
                Vertex(_fan[i + 1], rect, uvMin, uvMax);
            }
            End();
            return;
        }
        Quad(rect, uvMin, uvMax, texture, colour);
    }

    private void DrawUiText(in UiDrawItem item)
    {
        if (item.chars.IsEmpty) return;
        bool bold = item.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        float size = item.bestFit ? MathF.Max(item.bestFitMaxSize, item.bestFitMinSize) : item.fontSize;
        _text.Draw(item.chars, item.graphic, item.textChanges, ToRectangle(item.rect), size, Align(item.alignment), ToColour(item.color), bold,
                   fitMin: item.bestFit ? MathF.Max(1f, item.bestFitMinSize) : 0f, lineSpacing: item.lineSpacing > 0 ? item.lineSpacing : 1f);
    }

    private void DrawGui(in GuiDrawCommand c)
    {
        switch (c.kind)
        {
            case GuiDrawKind.Texture:
                if (c.color.a > 0f) Quad(c.rect, c.uvMin, c.uvMax, _textures.Get(c.texture), ToColour(c.color));
                break;
            case GuiDrawKind.Box:
                if (c.color.a > 0f) Quad(c.rect, c.uvMin, c.uvMax, _textures.Get(c.texture), ToColour(c.color));
                GuiText(c);
                break;
            case GuiDrawKind.Label:
                GuiText(c);
                break;
        }
    }

    private void GuiText(in GuiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.text) || c.textColor.a <= 0f) return;
        _text.Draw(c.text, ToRectangle(c.rect), c.fontSize, Align(c.alignment), ToColour(c.textColor));
    }

    /// <summary>A rectangle (pixels, y down) with texture coordinates (v up from the bottom row).</summary>
    private static void Quad(Rect r, Vector2 uvMin, Vector2 uvMax, uint texture, RColor colour)
    {
        Begin(texture, DrawMode.Quads, colour);
        // Raylib's own order: top-left, bottom-left, bottom-right, top-right.
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y); Rlgl.Vertex2f(r.x, r.y);
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y); Rlgl.Vertex2f(r.x, r.yMax);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y); Rlgl.Vertex2f(r.xMax, r.yMax);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y); Rlgl.Vertex2f(r.xMax, r.y);
        End();
    }

    private static void Begin(uint texture, DrawMode mode, RColor colour)
    {
        Rlgl.SetTexture(texture == 0 ? Rlgl.GetTextureIdDefault() : texture);
        Rlgl.Begin(mode);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A fan point inside the item's rectangle, with the texture coordinate at that spot.</summary>
    private static void Vertex(Vector2 p, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        float tx = r.width > 0 ? (p.X - r.x) / r.width : 0f;
        float ty = r.height > 0 ? (p.Y - r.y) / r.height : 0f;
        Rlgl.TexCoord2f(uvMin.X + (uvMax.X - uvMin.X) * tx, uvMax.Y - (uvMax.Y - uvMin.Y) * ty);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>The largest rectangle of the given width-to-height ratio centred in <paramref name="r"/>.</summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.height <= 0 || aspect <= 0) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }

    /// <summary>Where text sits in its rectangle: 0, ½ or 1 across and down.</summary>
    public static Vector2 Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => new(0f, 0f),
        TextAnchor.UpperCenter => new(0.5f, 0f),
        TextAnchor.UpperRight => new(1f, 0f),
        TextAnchor.MiddleLeft => new(0f, 0.5f),
        TextAnchor.MiddleCenter => new(0.5f, 0.5f),
        TextAnchor.MiddleRight => new(1f, 0.5f),
        TextAnchor.LowerLeft => new(0f, 1f),
        TextAnchor.LowerCenter => new(0.5f, 1f),
        _ => new(1f, 1f),
    };

    private static Rectangle ToRectangle(Rect r) => new(r.x, r.y, r.width, r.height);

    private static RColor ToColour(EColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
