using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Countersteer.Engine;

/// <summary>Whether a write to the profile was taken.</summary>
public enum ProfileWriteResult { Stored, Rejected }

/// <summary>
/// The persistent key–value store of one profile: int, float and string values under any string key.
/// Changes are written whole to a temporary file, flushed to disk and renamed over the profile, so a
/// crash leaves either the previous or the new complete file.
/// </summary>
public sealed class ProfileFile
{
    /// <summary>Longest string value taken; longer writes are rejected rather than bloating every save.</summary>
    public const int MaxStringLength = 1 << 20;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private bool _dirty;
    /// <summary>False when an unreadable file could not be moved aside: saving would overwrite it.</summary>
    private bool _persist = true;

    private ProfileFile(string? path, Log? log)
    {
        FilePath = path;
        _log = log;
    }

    /// <summary>The file behind this store, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    public bool IsDirty => _dirty;

    public int Count => _values.Count;

    public static ProfileFile InMemory() => new(null, null);

    /// <summary>Opens (or starts) the profile file in a folder. An unreadable file is renamed aside and reported.</summary>
    public static ProfileFile Open(string directory, Log log, string profileName = "profile")
    {
        Directory.CreateDirectory(directory);
        var store = new ProfileFile(Path.Combine(directory, profileName + ".json"), log);
        store.LoadExisting();
        return store;
    }

    /// <summary>The default profile folder: $XDG_DATA_HOME/countersteer, else ~/.local/share/countersteer.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "countersteer");
    }

    public int GetInt(string key, int defaultValue = 0) =>
        key is not null && _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key is not null && _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key is not null && _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => key is not null && _values.ContainsKey(key);

    public ProfileWriteResult SetInt(string key, int value) => Set(key, value);
    public ProfileWriteResult SetFloat(string key, float value) => Set(key, value);

    public ProfileWriteResult SetString(string key, string value)
    {
        string? problem = value is null ? "the value is null"
            : value.Length > MaxStringLength ? string.Create(CultureInfo.InvariantCulture, $"{value.Length} characters, over {MaxStringLength}")
            : !IsWellFormed(value) ? "the value holds a broken UTF-16 surrogate pair and cannot be saved as text"
            : null;
        if (problem is not null)
        {
            _log?.Error($"Profile value for key '{key}' rejected: {problem}.");
            return ProfileWriteResult.Rejected;
        }
        return Set(key, value!);
    }

    private ProfileWriteResult Set(string key, object value)
    {
        if (string.IsNullOrEmpty(key))
        {
            _log?.Error("Profile write rejected: the key is empty.");
            return ProfileWriteResult.Rejected;
        }
        if (!IsWellFormed(key))
        {
            _log?.Error("Profile write rejected: the key holds a broken UTF-16 surrogate pair and cannot be saved as text.");
            return ProfileWriteResult.Rejected;
        }
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return ProfileWriteResult.Stored;
        _values[key] = value;
        _dirty = true;
        return ProfileWriteResult.Stored;
    }

    public void DeleteKey(string key)
    {
        if (key is not null && _values.Remove(key)) _dirty = true;
    }

    // Any character is fine, but a lone surrogate is not text: the file could not hold it.
    private static bool IsWellFormed(string s)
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

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values, StringComparer.Ordinal);

    /// <summary>Writes the store if anything changed since the last write.</summary>
    public void FlushIfDirty()
    {
        if (_dirty) Flush();
    }

    public void Flush()
    {
        _dirty = false;
        if (FilePath is null || !_persist) return;
        var tmp = FilePath + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                var bytes = Serialise();
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            _log?.Error($"Profile could not be saved to '{FilePath}': {e.Message}");
        }
    }

    private byte[] Serialise()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartArray("entries");
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("key", k);
                switch (v)
                {
                    case int i: w.WriteString("type", "int"); w.WriteNumber("value", i); break;
                    case float f:
                        w.WriteString("type", "float");
                        // Text keeps NaN and infinities, which JSON numbers cannot hold.
                        w.WriteString("value", f.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    case string s: w.WriteString("type", "string"); w.WriteString("value", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void LoadExisting()
    {
        var path = FilePath!;
        File.Delete(path + ".tmp");
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var e in doc.RootElement.GetProperty("entries").EnumerateArray())
            {
                var key = e.GetProperty("key").GetString() ?? throw new FormatException("an entry has no key");
                var type = e.GetProperty("type").GetString();
                var value = e.GetProperty("value");
                _values[key] = type switch
                {
                    "int" => value.GetInt32(),
                    "float" => float.Parse(TextOf(value, key), NumberStyles.Float, CultureInfo.InvariantCulture),
                    "string" => TextOf(value, key),
                    _ => throw new FormatException($"entry '{key}' has unknown type '{type}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException
                                      or IOException or UnauthorizedAccessException or ArgumentException)
        {
            _values.Clear();
            SetAside(path, e.Message);
        }
    }

    private static string TextOf(JsonElement value, string key) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new FormatException($"entry '{key}' has no text value");

    private void SetAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            _log?.Error($"Profile '{path}' could not be read ({reason}); kept it as '{aside}' and started an empty profile.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _persist = false;
            _log?.Error($"Profile '{path}' could not be read ({reason}) nor moved aside ({e.Message}); started an empty profile that will not be saved, so the file stays as it is.");
        }
    }
}
