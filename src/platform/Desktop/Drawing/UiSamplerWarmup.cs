using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Desktop;

/// <summary>
/// The software renderer builds the UI's fragment code anew for every kind of texture it first samples:
/// its filter, its wrap and whether each side is a power of two. A miss costs 50–90 ms, so a menu whose
/// picture is the first of its kind (a thin stripe, a point-filtered swatch) froze the frame it opened in.
/// In the first frames after the window opens, each kind is drawn once, one a frame, as one fully
/// transparent pixel: nothing shows, and every later panel finds its kind built.
/// </summary>
public sealed class UiSamplerWarmup
{
    /// <summary>One kind of texture the UI can sample, as a small texture of that kind.</summary>
    public readonly record struct Kind(TextureFilter Filter, TextureWrap Wrap, int Width, int Height);

    /// <summary>Every filter and wrap the texture cache sets, with each side a power of two or not.</summary>
    public static readonly Kind[] Kinds = MakeKinds();

    private int _next;

    public bool Done => _next >= Kinds.Length;

    /// <summary>The kind a texture of this filter, wrap and size samples as.</summary>
    public static Kind KindOf(TextureFilter filter, TextureWrap wrap, int width, int height) =>
        new(filter, wrap, IsPowerOfTwo(width) ? 2 : 3, IsPowerOfTwo(height) ? 2 : 3);

    /// <summary>Draws the next kind; call with the UI's drawing state set (alpha blending, no depth test).</summary>
    public void Step()
    {
        if (Done) return;
        var kind = Kinds[_next++];
        var image = RL.GenImageColor(kind.Width, kind.Height, Color.White);
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, kind.Filter);
        RL.SetTextureWrap(texture, kind.Wrap);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(1, 1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Drawn now, while the texture still exists.
        Rlgl.DrawRenderBatchActive();
        RL.UnloadTexture(texture);
    }

    private static Kind[] MakeKinds()
    {
        var kinds = new List<Kind>();
        // Most used first: the menus' pictures and the fonts are filtered and clamped.
        foreach (var filter in new[] { TextureFilter.Bilinear, TextureFilter.Point })
        foreach (var wrap in new[] { TextureWrap.Clamp, TextureWrap.Repeat })
        foreach (var (w, h) in new[] { (2, 2), (3, 3), (2, 3), (3, 2) })
            kinds.Add(new Kind(filter, wrap, w, h));
        return kinds.ToArray();
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
