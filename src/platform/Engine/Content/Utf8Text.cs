using System.Buffers;
using System.Text.Unicode;

namespace Countersteer.Engine;

/// <summary>Content files are UTF-8; a byte sequence that is not is an error at its line, never silently replaced.</summary>
internal static class Utf8Text
{
    public static string Decode(byte[] bytes, string displayPath)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        var chars = new char[span.Length];
        var status = Utf8.ToUtf16(span, chars, out int read, out int written, replaceInvalidSequences: false);
        if (status != OperationStatus.Done)
        {
            int line = 1 + span[..read].Count((byte)'\n');
            throw new ContentException(displayPath, line, $"the file is not valid UTF-8 (byte {read + (bytes.Length - span.Length)} cannot be read)");
        }
        return new string(chars, 0, written);
    }
}
