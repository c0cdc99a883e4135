using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Countersteer.Engine;

/// <summary>Weight and slant of a text's letters.</summary>
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A text label. Sizes are in canvas units and scale with the canvas. A readout that changes every frame is
/// written with <see cref="SetText(ref TextInterpolation)"/> into the label's own characters, so it builds no string.
/// </summary>
public class Text : Graphic
{
    [SerializeField("text")] private string? m_Text = "";
    // A readout's room: two numbers (the writer asks 16 characters a number) and a short label around them.
    private const int ShortText = 48;
    // Written text lives here (m_Text then only caches it as a string, once someone asks); _spare takes the next one.
    // Both have a readout's room from the start, so a label first written in the middle of a race makes nothing.
    private char[]? _chars = new char[ShortText], _spare = new char[ShortText];
    private int _length;
    private bool _written;

    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    public float lineSpacing = 1f;
    /// <summary>The backend shrinks or grows the text between the two sizes so that it fits its rectangle.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    /// <summary>The text shown; null shows nothing.</summary>
    [AllowNull]
    public string text
    {
        get
        {
            if (_written && m_Text is null) m_Text = new string(_chars!, 0, _length);
            return m_Text!;
        }
        set
        {
            if (!_written && ReferenceEquals(value, m_Text)) return;
            m_Text = value;
            _written = false;
            changes++;
        }
    }

    /// <summary>The characters shown, without making a string of written text.</summary>
    public ReadOnlySpan<char> chars => _written ? _chars.AsSpan(0, _length) : m_Text.AsSpan();

    /// <summary>The characters shown, as memory a painter can keep for the frame.</summary>
    public ReadOnlyMemory<char> memory => _written ? _chars.AsMemory(0, _length) : m_Text.AsMemory();

    /// <summary>Counts the changes of the text, so a painter knows when its layout of written text is stale.</summary>
    public int changes { get; private set; }

    /// <summary>Shows these characters; the same characters again change nothing.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(chars) && (_written || m_Text is not null)) return;
        value.CopyTo(Spare(value.Length));
        Commit(value.Length);
    }

    /// <summary>
    /// Shows an interpolated text, <c>label.SetText($"+{score}")</c>, written straight into the label's characters with
    /// the invariant culture: the same characters as the string <c>"+" + score.ToString(CultureInfo.InvariantCulture)</c>.
    /// </summary>
    public void SetText([InterpolatedStringHandlerArgument("")] ref TextInterpolation value)
    {
        int length = value.Finish();
        if (_spare.AsSpan(0, length).SequenceEqual(chars) && (_written || m_Text is not null)) return;
        Commit(length);
    }

    /// <summary>Makes written text a string again, for a copy of the label to take.</summary>
    internal void KeepAsString() => _ = text;

    /// <summary>The spare buffer, at least <paramref name="length"/> long (it grows, then stays).</summary>
    internal Span<char> Spare(int length)
    {
        if (_spare is null || _spare.Length < length)
        {
            int size = Math.Max(ShortText, Math.Max(length, (_spare?.Length ?? 0) * 2));
            _spare = new char[size];
            // The shown characters get as much room now, so the write after this one needs nothing new either.
            if (_chars is null || _chars.Length < size)
            {
                var shown = new char[size];
                if (_written) _chars.AsSpan(0, _length).CopyTo(shown);
                _chars = shown;
            }
        }
        return _spare;
    }

    private void Commit(int length)
    {
        (_chars, _spare) = (_spare, _chars);
        _length = length;
        _written = true;
        m_Text = null;
        changes++;
    }
}
