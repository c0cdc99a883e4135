using System.Numerics;
using System.Runtime.InteropServices;
using Countersteer.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Desktop;

/// <summary>
/// Lays out and draws text with the game's font: wrapping at word breaks, alignment inside a rectangle,
/// shrinking to fit. Layouts of strings are cached by text, size and width, so steady screens measure nothing per
/// frame; a label's written characters keep one layout of their own, laid out again in place when they change.
/// New layouts come from spares made on a scene's first frame, so a panel that first shows mid-race allocates nothing.
/// </summary>
public sealed unsafe class TextPainter
{
    /// <summary>Distance between baselines as a multiple of the letter size.</summary>
    public const float LineHeight = 1.15f;
    private const int CacheLimit = 4096;
    /// <summary>Layouts kept ready for texts not yet drawn in a scene.</summary>
    public const int Spares = 96;

    private readonly FontSet _fonts;
    private readonly Dictionary<LayoutKey, TextLayout> _cache = new(1024);
    private readonly Stack<TextLayout> _spareLayouts = new(Spares);
    private readonly Stack<WrittenLayout> _spareWritten = new(Spares);

    public TextPainter(FontSet fonts)
    {
        _fonts = fonts;
        TopUp();
    }

    /// <summary>Makes the spare layouts up to <see cref="Spares"/> again; called on a scene's first frame, where allocating costs nothing steady.</summary>
    public void TopUp()
    {
        while (_spareLayouts.Count < Spares) _spareLayouts.Push(new TextLayout());
        while (_spareWritten.Count < Spares) _spareWritten.Push(new WrittenLayout());
    }

    private readonly record struct LayoutKey(string Text, int Size, int Width, bool Bold, bool Wrap);

    /// <summary>What one owner's written text was last laid out from, and the layout (its size after any shrinking).</summary>
    private sealed class WrittenLayout
    {
        public readonly TextLayout Layout = new();
        public int Changes = -1, Size, Width, FitMin;
        public bool Bold, Wrap;
    }

    /// <summary>
    /// Draws <paramref name="text"/> inside <paramref name="rect"/> (pixels, y down). <paramref name="align"/> is
    /// the horizontal and vertical placement, 0 = left/top, 0.5 = centre, 1 = right/bottom.
    /// With <paramref name="fitMin"/> above 0 the size shrinks (not below it) until the text fits.
    /// </summary>
    public void Draw(string text, Rectangle rect, float size, Vector2 align, Raylib_cs.Color colour, bool bold = false,
                     bool wrap = true, float fitMin = 0f, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f || colour.A == 0) return;
        var layout = LayoutFor(text, size, rect.Width, bold, wrap);
        if (fitMin > 0f)
        {
            while (Overflows(layout, rect) && layout.Size > fitMin)
                layout = LayoutFor(text, Smaller(layout.Size, fitMin), rect.Width, bold, wrap);
        }
        Paint(layout, rect, align, colour, bold, lineSpacing);
    }

    /// <summary>
    /// Draws characters that may change from frame to frame: a string's are drawn as <see cref="Draw(string, Rectangle, float, Vector2, Raylib_cs.Color, bool, bool, float, float)"/>
    /// does; others keep one layout for <paramref name="owner"/>, made again only when <paramref name="changes"/> or the size moves.
    /// </summary>
    public void Draw(ReadOnlyMemory<char> text, Graphic owner, int changes, Rectangle rect, float size, Vector2 align, Raylib_cs.Color colour,
                     bool bold = false, bool wrap = true, float fitMin = 0f, float lineSpacing = 1f)
    {
        if (MemoryMarshal.TryGetString(text, out var whole, out int start, out int length) && start == 0 && length == whole.Length)
        {
            Draw(whole, rect, size, align, colour, bold, wrap, fitMin, lineSpacing);
            return;
        }
        if (text.IsEmpty || size <= 0.5f || colour.A == 0) return;
        if (owner.drawState is not WrittenLayout written)
            owner.drawState = written = _spareWritten.Count > 0 ? _spareWritten.Pop() : new WrittenLayout();
        int sizeKey = Quarters(size), widthKey = wrap ? (int)MathF.Round(rect.Width) : -1, fitKey = Quarters(fitMin);
        if (written.Changes != changes || written.Size != sizeKey || written.Width != widthKey || written.FitMin != fitKey
            || written.Bold != bold || written.Wrap != wrap)
        {
            (written.Changes, written.Size, written.Width, written.FitMin, written.Bold, written.Wrap) = (changes, sizeKey, widthKey, fitKey, bold, wrap);
            var layout = Build(written.Layout, text.Span, sizeKey / 4f, rect.Width, bold, wrap);
            if (fitMin > 0f)
            {
                while (Overflows(layout, rect) && layout.Size > fitMin)
                    Build(layout, text.Span, Quarters(Smaller(layout.Size, fitMin)) / 4f, rect.Width, bold, wrap);
            }
        }
        Paint(written.Layout, rect, align, colour, bold, lineSpacing);
    }

    public TextLayout LayoutFor(string text, float size, float width, bool bold, bool wrap)
    {
        var key = new LayoutKey(text, Quarters(size), wrap ? (int)MathF.Round(width) : -1, bold, wrap);
        if (_cache.TryGetValue(key, out var layout)) return layout;
        if (_cache.Count >= CacheLimit)
        {
            foreach (var old in _cache.Values)
                if (_spareLayouts.Count < Spares) _spareLayouts.Push(old);
            _cache.Clear();
        }
        layout = Build(_spareLayouts.Count > 0 ? _spareLayouts.Pop() : new TextLayout(), text, key.Size / 4f, width, bold, wrap);
        _cache[key] = layout;
        return layout;
    }

    private TextLayout Build(TextLayout into, ReadOnlySpan<char> text, float size, float width, bool bold, bool wrap) =>
        into.Build(_fonts, text, size, wrap ? width : float.PositiveInfinity, bold);

    private void Paint(TextLayout layout, Rectangle rect, Vector2 align, Raylib_cs.Color colour, bool bold, float lineSpacing)
    {
        float s = layout.Size;
        float step = s * LineHeight * lineSpacing;
        float height = layout.LineCount == 0 ? 0 : (layout.LineCount - 1) * step + s;
        float y = rect.Y + (rect.Height - height) * align.Y;
        var font = _fonts.Pick(s, bold);
        fixed (byte* bytes = layout.Buffer)
        {
            for (int i = 0; i < layout.LineCount; i++)
            {
                var line = layout[i];
                float x = rect.X + (rect.Width - line.Width) * align.X;
                // Whole pixels keep the letters crisp.
                RL.DrawTextEx(font, (sbyte*)(bytes + line.Start), new Vector2(MathF.Round(x), MathF.Round(y)), s, 0f, colour);
                y += step;
            }
        }
    }

    private static bool Overflows(TextLayout layout, Rectangle rect) =>
        layout.Width > rect.Width + 0.5f || layout.Height > rect.Height + 0.5f;

    private static float Smaller(float size, float fitMin) => MathF.Max(fitMin, size - MathF.Max(1f, size * 0.08f));

    private static int Quarters(float size) => (int)MathF.Round(size * 4);
}
