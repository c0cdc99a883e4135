using System.Globalization;
using System.Runtime.CompilerServices;

namespace Countersteer.Engine;

/// <summary>
/// Writes an interpolated text straight into a <see cref="Text"/>'s spare characters, numbers in the invariant
/// culture, growing the buffer when it runs out (once; a steady readout then writes without allocating).
/// </summary>
[InterpolatedStringHandler]
public ref struct TextInterpolation
{
    private readonly Text _label;
    private Span<char> _into;
    private int _length;

    public TextInterpolation(int literalLength, int formattedCount, Text label)
    {
        _label = label;
        // Room for any number a hole can hold, so a readout rarely grows its buffer after the first write.
        _into = label.Spare(literalLength + formattedCount * 16);
        _length = 0;
    }

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        while (!value.TryCopyTo(_into[_length..])) Grow();
        _length += value.Length;
    }

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted<T>(T value) where T : ISpanFormattable => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_into[_length..], out written, format, CultureInfo.InvariantCulture)) Grow();
        _length += written;
    }

    /// <summary>How many characters were written.</summary>
    internal readonly int Finish() => _length;

    private void Grow()
    {
        var bigger = _label.Spare(_into.Length * 2);
        _into[.._length].CopyTo(bigger);
        _into = bigger;
    }
}
