using System.Globalization;
using System.Text.Json;

namespace Countersteer.Engine;

/// <summary>
/// Reads a profile file as far as it can be read: a leading BOM is fine, an entry that cannot be read is skipped
/// and named, and only a file whose frame (an object with an "entries" list) is broken counts as unreadable.
/// </summary>
internal static class ProfileFileReader
{
    /// <summary>Largest profile file read: far above any real profile, far below what would stall the start.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>Most skipped entries named one by one in the log.</summary>
    private const int NamedSkips = 10;

    internal sealed class Result
    {
        /// <summary>Why the whole file cannot be read, or null.</summary>
        public string? Unreadable;
        /// <summary>The file's "version", 1 when it has none.</summary>
        public int Version = 1;
        public int Skipped;
    }

    public static Result Read(byte[] bytes, Dictionary<string, object> into, Log? log, string path)
    {
        var result = new Result();
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            result.Unreadable = e.Message;
            return result;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                result.Unreadable = $"the file holds a {Kind(root)}, not a profile";
                return result;
            }
            if (root.TryGetProperty("version", out var version))
            {
                if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out result.Version))
                {
                    result.Unreadable = $"its version {version.GetRawText()} is not a whole number";
                    return result;
                }
            }
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
            {
                result.Unreadable = "it has no list of entries";
                return result;
            }
            int index = 0;
            foreach (var e in entries.EnumerateArray())
            {
                if (ReadEntry(e, out var key, out var value) is { } problem)
                {
                    if (++result.Skipped <= NamedSkips) log?.Error($"Profile '{path}': entry {index} skipped: {problem}.");
                }
                else into[key!] = value!;
                index++;
            }
            if (result.Skipped > NamedSkips) log?.Error($"Profile '{path}': {result.Skipped - NamedSkips} more entries skipped.");
        }
        return result;
    }

    private static string Kind(JsonElement e) => e.ValueKind.ToString().ToLowerInvariant();

    /// <summary>Null when the entry was read, else what is wrong with it.</summary>
    private static string? ReadEntry(JsonElement e, out string? key, out object? value)
    {
        key = null;
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return $"it is a {Kind(e)}, not an entry";
        if (!e.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String) return "it has no key";
        key = k.GetString()!;
        if (key.Length == 0) return "its key is empty";
        var type = e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        if (!e.TryGetProperty("value", out var v)) return $"'{key}' has no value";
        switch (type)
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) return $"'{key}' is an int entry without a whole number";
                value = i;
                return null;
            case "float":
                if (v.ValueKind != JsonValueKind.String || !float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                    return $"'{key}' is a float entry without a number";
                value = f;
                return null;
            case "string":
                if (v.ValueKind != JsonValueKind.String) return $"'{key}' is a string entry without text";
                var s = v.GetString()!;
                if (s.Length > ProfileFile.MaxStringLength) return $"'{key}' holds {s.Length} characters, over {ProfileFile.MaxStringLength}";
                value = s;
                return null;
            default:
                return $"'{key}' has the unknown type '{type}'";
        }
    }
}
