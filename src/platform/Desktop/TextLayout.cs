using System.Text;

namespace Countersteer.Desktop;

/// <summary>Widths of one line of text, for laying text out (the game's font in the window, anything in tests).</summary>
public interface ITextMeasure
{
    float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold);
}

/// <summary>
/// One laid-out text: its lines as UTF-8 with a terminating zero each, ready for raylib, and their widths.
/// Wraps at word breaks; <see cref="Build"/> reuses the object's buffers, so laying out a changed readout
/// again allocates nothing once the buffers are large enough.
/// </summary>
public sealed class TextLayout
{
    private byte[] _utf8 = new byte[32];
    private int _bytes;
    private Line[] _lines = new Line[2];

    /// <summary>Where one line starts in <see cref="Utf8"/>, and how wide it is in pixels.</summary>
    public readonly record struct Line(int Start, float Width);

    public float Size { get; private set; }
    public float Width { get; private set; }
    public int LineCount { get; private set; }
    public float Height => LineCount == 0 ? 0 : (LineCount - 1) * Size * TextPainter.LineHeight + Size;

    /// <summary>The lines' bytes, each line ending in a zero.</summary>
    public ReadOnlySpan<byte> Utf8 => _utf8.AsSpan(0, _bytes);
    internal byte[] Buffer => _utf8;

    public Line this[int index] => (uint)index < (uint)LineCount ? _lines[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>One line's text (for tests and logs).</summary>
    public string LineText(int index)
    {
        var start = this[index].Start;
        return Encoding.UTF8.GetString(_utf8, start, Array.IndexOf(_utf8, (byte)0, start) - start);
    }

    /// <summary>Lays <paramref name="text"/> out at <paramref name="size"/>, breaking lines wider than <paramref name="maxWidth"/> between words.</summary>
    public TextLayout Build(ITextMeasure measure, ReadOnlySpan<char> text, float size, float maxWidth, bool bold)
    {
        Size = size;
        Width = 0;
        LineCount = 0;
        _bytes = 0;
        while (true)
        {
            int end = text.IndexOf('\n');
            var paragraph = end < 0 ? text : text[..end];
            // "\r\n" breaks a line as "\n" does.
            if (end >= 0 && paragraph.Length > 0 && paragraph[^1] == '\r') paragraph = paragraph[..^1];
            Wrap(measure, paragraph, size, maxWidth, bold);
            if (end < 0) break;
            text = text[(end + 1)..];
        }
        return this;
    }

    private void Wrap(ITextMeasure measure, ReadOnlySpan<char> paragraph, float size, float maxWidth, bool bold)
    {
        // Runs alternate between words and the spaces between them; a line is a stretch of whole runs.
        int lineStart = 0, lineEnd = 0;
        float lineWidth = 0;
        int i = 0;
        while (i < paragraph.Length)
        {
            int j = i;
            bool space = paragraph[i] == ' ';
            while (j < paragraph.Length && (paragraph[j] == ' ') == space) j++;
            var run = paragraph[i..j];
            float w = measure.MeasureWidth(run, size, bold);
            bool blank = run.IsWhiteSpace();
            if (lineEnd > lineStart && lineWidth + w > maxWidth && !blank)
            {
                Add(measure, paragraph[lineStart..lineEnd], size, bold);
                lineStart = lineEnd = i;
                lineWidth = 0;
            }
            if (lineEnd == lineStart && blank)
            {
                lineStart = lineEnd = j;
            }
            else
            {
                lineEnd = j;
                lineWidth += w;
            }
            i = j;
        }
        Add(measure, paragraph[lineStart..lineEnd], size, bold);
    }

    private void Add(ITextMeasure measure, ReadOnlySpan<char> line, float size, bool bold)
    {
        line = line.TrimEnd();
        int need = _bytes + Encoding.UTF8.GetByteCount(line) + 1;
        if (need > _utf8.Length) Array.Resize(ref _utf8, Math.Max(need, _utf8.Length * 2));
        if (LineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        float width = measure.MeasureWidth(line, size, bold);
        _lines[LineCount++] = new Line(_bytes, width);
        _bytes += Encoding.UTF8.GetBytes(line, _utf8.AsSpan(_bytes));
        _utf8[_bytes++] = 0;
        Width = MathF.Max(Width, width);
    }
}
