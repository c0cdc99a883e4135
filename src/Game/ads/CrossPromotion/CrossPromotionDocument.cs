using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Countersteer.Game;

/// <summary>
/// Reads the cross-promotion document's text into a JSON node, or fails with a <see cref="FormatException"/>
/// saying where and why: bad syntax, nesting deeper than the reader allows, a member named twice in one object,
/// or a string that is not text (half of a surrogate pair), each with its line and column.
/// </summary>
internal static class CrossPromotionDocument
{
    /// <summary>Deepest nesting read; the document is two levels deep.</summary>
    public const int MaxDepth = 64;

    public static JsonNode? Parse(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (IsBlank(bytes)) throw new FormatException("it holds no JSON value.");
        Check(bytes);
        // Checked whole above, so the node reader meets nothing it would reject later, on first use of a member.
        return JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDepth });
    }

    private static bool IsBlank(byte[] bytes)
    {
        foreach (var b in bytes)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    /// <summary>Reads every token once: syntax, depth, member names and string contents.</summary>
    private static void Check(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = MaxDepth });
        var names = new Stack<HashSet<string>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: names.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                    case JsonTokenType.StartArray: names.Push(null); break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray: names.Pop(); break;
                    case JsonTokenType.PropertyName:
                        var name = Text(ref reader, bytes);
                        if (names.Peek() is { } seen && !seen.Add(name))
                            throw Failure(bytes, reader.TokenStartIndex, $"the member \"{name}\" is named twice in one object.");
                        break;
                    case JsonTokenType.String: Text(ref reader, bytes); break;
                }
            }
        }
        catch (JsonException e)
        {
            throw new FormatException($"line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}: {Reason(e.Message)}", e);
        }
    }

    private static string Text(ref Utf8JsonReader reader, byte[] bytes)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw Failure(bytes, reader.TokenStartIndex, "a string holds half of a UTF-16 surrogate pair, which is not text.");
        }
    }

    private static FormatException Failure(byte[] bytes, long at, string why)
    {
        int line = 1, lineStart = 0;
        for (int i = 0; i < at; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            line++;
            lineStart = i + 1;
        }
        return new FormatException($"line {line}, column {at - lineStart + 1}: {why}");
    }

    /// <summary>The reader's message without the position it appends (given as line and column instead).</summary>
    private static string Reason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        int path = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (path >= 0 && (cut < 0 || path < cut)) cut = path;
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }
}
