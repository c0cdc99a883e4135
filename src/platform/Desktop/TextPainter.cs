using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Desktop;

/// <summary>
/// Lays out and draws text with the game's font: wrapping at word breaks, alignment inside a rectangle,
/// shrinking to fit. Layouts are cached by text, size and width, so steady screens measure nothing per frame.
/// </summary>
public sealed unsafe class TextPainter
{
    /// <summary>Distance between baselines as a multiple of the letter size.</summary>
    public const float LineHeight = 1.15f;
    private const int CacheLimit = 4096;

    private readonly FontSet _fonts;
    private readonly Dictionary<LayoutKey, Layout> _cache = new();

    public TextPainter(FontSet fonts) => _fonts = fonts;

    private readonly record struct LayoutKey(string Text, int Size, int Width, bool Bold, bool Wrap);

    /// <summary>Lines of one laid-out text: UTF-8 with a terminating zero, ready for raylib.</summary>
    public sealed class Layout
    {
        public readonly List<(byte[] utf8, float width)> Lines = new();
        public float Size;
        public float Width;
        public float Height => Lines.Count == 0 ? 0 : (Lines.Count - 1) * Size * LineHeight + Size;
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
            while ((layout.Width > rect.Width + 0.5f || layout.Height > rect.Height + 0.5f) && layout.Size > fitMin)
                layout = LayoutFor(text, MathF.Max(fitMin, layout.Size - MathF.Max(1f, layout.Size * 0.08f)), rect.Width, bold, wrap);
        }
        float s = layout.Size;
        float step = s * LineHeight * lineSpacing;
        float height = layout.Lines.Count == 0 ? 0 : (layout.Lines.Count - 1) * step + s;
        float y = rect.Y + (rect.Height - height) * align.Y;
        var font = _fonts.Pick(s, bold);
        foreach (var (utf8, width) in layout.Lines)
        {
            float x = rect.X + (rect.Width - width) * align.X;
            // Whole pixels keep the letters crisp.
            fixed (byte* p = utf8) RL.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), s, 0f, colour);
            y += step;
        }
    }

    public Layout LayoutFor(string text, float size, float width, bool bold, bool wrap)
    {
        var key = new LayoutKey(text, (int)MathF.Round(size * 4), wrap ? (int)MathF.Round(width) : -1, bold, wrap);
        if (_cache.TryGetValue(key, out var layout)) return layout;
        if (_cache.Count >= CacheLimit) _cache.Clear();
        layout = Build(text, key.Size / 4f, wrap ? width : float.PositiveInfinity, bold);
        _cache[key] = layout;
        return layout;
    }

    private Layout Build(string text, float size, float maxWidth, bool bold)
    {
        var layout = new Layout { Size = size };
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = new StringBuilder();
            float lineWidth = 0;
            foreach (var word in SplitKeepingSpaces(paragraph))
            {
                float w = _fonts.MeasureWidth(word, size, bold);
                if (line.Length > 0 && lineWidth + w > maxWidth && !string.IsNullOrWhiteSpace(word))
                {
                    Add(layout, line.ToString().TrimEnd(), size, bold);
                    line.Clear();
                    lineWidth = 0;
                }
                if (line.Length == 0 && string.IsNullOrWhiteSpace(word)) continue;
                line.Append(word);
                lineWidth += w;
            }
            Add(layout, line.ToString().TrimEnd(), size, bold);
        }
        foreach (var l in layout.Lines) layout.Width = MathF.Max(layout.Width, l.width);
        return layout;
    }

    private void Add(Layout layout, string line, float size, bool bold)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, bytes);
        layout.Lines.Add((bytes, _fonts.MeasureWidth(line, size, bold)));
    }

    /// <summary>Words and the runs of spaces between them, in order.</summary>
    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        int i = 0;
        while (i < s.Length)
        {
            int j = i;
            bool space = s[i] == ' ';
            while (j < s.Length && (s[j] == ' ') == space) j++;
            yield return s[i..j];
            i = j;
        }
    }
}
