using System.Globalization;
using System.Text.Json;

namespace Countersteer.Engine;

/// <summary>
/// Reads a profile file as far as it can be read: a leading BOM is fine, an entry that cannot be read is skipped
/// and named, and only a file whose frame (an object with an "entries" list) is broken counts as unreadable.
/// Whatever the bytes, it ends in one of those three; it never throws.
/// </summary>
internal static class ProfileFileReader
{
    /// <summary>Largest profile file read: far above any real profile, far below what would stall the start.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>Most skipped or repeated entries named one by one in the log.</summary>
    private const int NamedProblems = 10;

    internal sealed class Result
    {
        /// <summary>Why the whole file cannot be read, or null.</summary>
        public string? Unreadable;
        /// <summary>The file's "version", 1 when it has none.</summary>
        public int Version = 1;
        public int Skipped;
        /// <summary>Keys that appear more than once (the last one is kept).</summary>
        public int Repeated;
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
            JsonElement entries;
            try
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    result.Unreadable = $"the file holds a {Kind(root)}, not a profile";
                    return result;
                }
                if (TryGetNamed(root, "version", out var version)
                    && (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out result.Version)))
                {
                    result.Unreadable = $"its version {Shorten(version.GetRawText())} is not a whole number";
                    return result;
                }
                if (!TryGetNamed(root, "entries", out entries) || entries.ValueKind != JsonValueKind.Array)
                {
                    result.Unreadable = "it has no list of entries";
                    return result;
                }
            }
            catch (InvalidOperationException e)
            {
                // A name in the frame that is not text (a lone surrogate, bytes that are not UTF-8).
                result.Unreadable = $"its outline holds something that is not text ({e.Message})";
                return result;
            }
            int index = 0;
            foreach (var e in entries.EnumerateArray())
            {
                if (ReadEntry(e, out var key, out var value) is { } problem)
                {
                    if (++result.Skipped <= NamedProblems) log?.Error($"Profile '{path}': entry {index} skipped: {problem}.");
                }
                else
                {
                    // The store starts empty, so a key already there came from an earlier entry of this file.
                    if (into.ContainsKey(key!) && ++result.Repeated <= NamedProblems)
                        log?.Warning($"Profile '{path}': the key '{key}' appears again in entry {index}; the last one is kept.");
                    into[key!] = value!;
                }
                index++;
            }
            if (result.Skipped > NamedProblems) log?.Error($"Profile '{path}': {result.Skipped - NamedProblems} more entries skipped.");
            if (result.Repeated > NamedProblems) log?.Warning($"Profile '{path}': {result.Repeated - NamedProblems} more keys repeated; the last of each is kept.");
        }
        return result;
    }

    private static string Kind(JsonElement e) => e.ValueKind.ToString().ToLowerInvariant();

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>Null when the entry was read, else what is wrong with it.</summary>
    private static string? ReadEntry(JsonElement e, out string? key, out object? value)
    {
        key = null;
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return $"it is a {Kind(e)}, not an entry";
        try
        {
            if (!TryGetNamed(e, "key", out var k) || k.ValueKind != JsonValueKind.String) return "it has no key";
            if (TextOf(k) is not { } readKey) return "its key is not text (a lone surrogate or bytes that are not UTF-8)";
            key = readKey;
            if (key.Length == 0) return "its key is empty";
            if (!IsWellFormed(key)) return $"its key '{Printable(key)}' holds a lone surrogate";
            string? type = null;
            if (TryGetNamed(e, "type", out var t) && t.ValueKind == JsonValueKind.String
                && (type = TextOf(t)) is null) return $"'{key}' has a type that is not text";
            if (!TryGetNamed(e, "value", out var v)) return $"'{key}' has no value";
            switch (type)
            {
                case "int":
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) return $"'{key}' is an int entry without a whole number";
                    value = i;
                    return null;
                case "float":
                    // NaN and the infinities are read as they were written: as text.
                    if (v.ValueKind != JsonValueKind.String || TextOf(v) is not { } number
                        || !float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                        return $"'{key}' is a float entry without a number";
                    value = f;
                    return null;
                case "string":
                    if (v.ValueKind != JsonValueKind.String) return $"'{key}' is a string entry without text";
                    if (TextOf(v) is not { } s || !IsWellFormed(s)) return $"'{key}' holds a string that is not text (a lone surrogate or bytes that are not UTF-8)";
                    if (s.Length > ProfileFile.MaxStringLength) return $"'{key}' holds {s.Length} characters, over {ProfileFile.MaxStringLength}";
                    value = s;
                    return null;
                default:
                    return $"'{key}' has the unknown type '{Printable(type ?? "")}'";
            }
        }
        catch (InvalidOperationException ex)
        {
            // A property name inside the entry that is not text.
            key = null;
            value = null;
            return $"it holds a name that is not text ({ex.Message})";
        }
    }

    /// <summary>The last property of that name; a name that is not text (a lone surrogate, bytes that are not UTF-8) matches none.</summary>
    private static bool TryGetNamed(JsonElement obj, string name, out JsonElement value)
    {
        bool found = false;
        value = default;
        foreach (var p in obj.EnumerateObject())
        {
            bool match;
            try
            {
                match = p.NameEquals(name);
            }
            catch (InvalidOperationException)
            {
                match = false;
            }
            if (!match) continue;
            value = p.Value;
            found = true;
        }
        return found;
    }

    /// <summary>The string, or null when its bytes are not UTF-8 or an escape makes a lone surrogate.</summary>
    private static string? TextOf(JsonElement e)
    {
        try
        {
            return e.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    internal static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>A key or type as a log line can show it: control characters and lone surrogates escaped, long ones cut.</summary>
    private static string Printable(string s)
    {
        var b = new System.Text.StringBuilder(Math.Min(s.Length, 60));
        foreach (var c in s)
        {
            if (b.Length >= 60) { b.Append('…'); break; }
            if (char.IsControl(c) || char.IsSurrogate(c)) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }
}
