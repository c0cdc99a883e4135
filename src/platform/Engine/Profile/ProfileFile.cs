using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Countersteer.Engine;

/// <summary>Whether a write to the profile was taken.</summary>
public enum ProfileWriteResult { Stored, Rejected }

/// <summary>
/// The persistent key–value store of one profile: int, float and string values under any string key.
/// Changes are saved whole off the main thread (see <see cref="ProfileFileWriter"/>): at most one save is in flight and
/// changes made meanwhile go into the next, so a crash loses at most the changes of the last 100 ms or so.
/// A file that cannot be read is kept aside, a newer one is never overwritten, and a profile that cannot be saved
/// says so once; each is also told to the player through the notice sink.
/// </summary>
public sealed class ProfileFile
{
    /// <summary>Longest string value taken; longer writes are rejected rather than bloating every save.</summary>
    public const int MaxStringLength = 1 << 20;

    /// <summary>Seconds before a failed save is tried again (sooner if the game quits).</summary>
    public const double RetryDelay = 2.0;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private readonly Action<string>? _notify;
    private readonly Func<double> _clock;
    private bool _dirty;
    /// <summary>False when saving would destroy something: a file that could not be moved aside, or a newer profile.</summary>
    private bool _persist = true;
    private Task<string?>? _saving;
    private double _retryAt;

    private ProfileFile(string? path, Log? log, Action<string>? notify, Func<double>? clock)
    {
        FilePath = path;
        _log = log;
        _notify = notify;
        _clock = clock ?? (static () => Environment.TickCount64 / 1000.0);
    }

    /// <summary>The file behind this store, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    public bool IsDirty => _dirty;

    public int Count => _values.Count;

    /// <summary>Why the profile is not being saved, or null while saves work.</summary>
    public string? SaveProblem { get; private set; }

    public static ProfileFile InMemory() => new(null, null, null, null);

    /// <summary>
    /// Opens (or starts) the profile file in a folder. An unreadable file is renamed aside and reported; a folder
    /// that cannot be made or written leaves a store that plays on in memory and says why.
    /// </summary>
    /// <param name="notify">Receives what the player must be told (the platform notice).</param>
    /// <param name="clock">Seconds, for the retry of a failed save; the host passes its real-time clock.</param>
    public static ProfileFile Open(string directory, Log log, string profileName = "profile",
                                   Action<string>? notify = null, Func<double>? clock = null)
    {
        var store = new ProfileFile(Path.Combine(directory, profileName + ".json"), log, notify, clock);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            store.StopSaving($"the folder '{directory}' cannot be created ({e.Message})");
            return store;
        }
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

    /// <summary>
    /// The save point at the end of a frame: collects a finished save and starts the next one if anything changed,
    /// unless a save is still in flight (its changes then go into the next) or a failed one waits for its retry.
    /// </summary>
    public void FlushIfDirty()
    {
        if (_saving is { IsCompleted: true }) Collect();
        if (!_dirty || _saving is not null) return;
        if (FilePath is null || !_persist)
        {
            _dirty = false;
            return;
        }
        if (_clock() < _retryAt) return;
        var snapshot = _values.ToArray();
        _dirty = false;
        _saving = StartSave(FilePath, snapshot);
    }

    // Its own method: a lambda capturing locals here would cost the save point an allocation on every frame.
    private static Task<string?> StartSave(string path, KeyValuePair<string, object>[] snapshot)
    {
        using (ExecutionContext.SuppressFlow())
            return Task.Run(() => ProfileFileWriter.Write(path, snapshot));
    }

    /// <summary>Saves now and waits for it (on quit): the save in flight first, then whatever changed since.</summary>
    public void Flush()
    {
        if (_saving is not null) Collect();
        _retryAt = 0;
        if (FilePath is null || !_persist)
        {
            _dirty = false;
            return;
        }
        if (!_dirty) return;
        var snapshot = _values.ToArray();
        _dirty = false;
        _saving = Task.FromResult(ProfileFileWriter.Write(FilePath, snapshot));
        Collect();
    }

    /// <summary>Waits for the save in flight, if any, and takes its outcome.</summary>
    public void WaitForSave()
    {
        if (_saving is not null) Collect();
    }

    private void Collect()
    {
        var problem = _saving!.GetAwaiter().GetResult()?.TrimEnd('.');
        _saving = null;
        if (problem is null)
        {
            if (SaveProblem is not null) _log?.Info($"Profile saved to '{FilePath}' again.");
            SaveProblem = null;
            return;
        }
        // The changes are still in memory: keep them for a later save point, and say so once.
        _dirty = true;
        _retryAt = _clock() + RetryDelay;
        if (SaveProblem is not null) return;
        SaveProblem = problem;
        _log?.Error($"Profile could not be saved to '{FilePath}': {problem}. The game goes on and tries again later.");
        _notify?.Invoke($"Progress is not being saved: {problem}");
    }

    private void StopSaving(string reason)
    {
        _persist = false;
        SaveProblem = reason;
        _log?.Error($"Profile '{FilePath}' will not be saved: {reason}.");
        _notify?.Invoke($"Progress is not being saved: {reason}");
    }

    private void LoadExisting()
    {
        var path = FilePath!;
        var tmp = path + ".tmp";
        if (!Directory.Exists(tmp))
        {
            try
            {
                File.Delete(tmp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Warning($"Profile: the unfinished '{tmp}' could not be removed ({e.Message}).");
            }
        }
        if (Directory.Exists(path))
        {
            StopSaving($"'{Path.GetFileName(path)}' is a folder");
            return;
        }
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > ProfileFileReader.MaxFileBytes)
            {
                SetAside(path, $"it is {length >> 20} MB, more than a profile holds");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, e.Message);
            return;
        }
        var read = ProfileFileReader.Read(bytes, _values, _log, path);
        if (read.Unreadable is { } why)
        {
            _values.Clear();
            SetAside(path, why);
            return;
        }
        if (read.Version > ProfileFileWriter.Version)
        {
            StopSaving($"the saved progress is from a newer version of the game (profile version {read.Version}); it is kept as it is and this game plays on a copy");
            return;
        }
        if (read.Skipped > 0) KeepCopy(path, read.Skipped);
    }

    /// <summary>Entries were skipped: the next save drops them, so the file as it was is kept beside it.</summary>
    private void KeepCopy(string path, int skipped)
    {
        var aside = AsideName(path);
        try
        {
            File.Copy(path, aside);
            _log?.Error($"Profile '{path}': {skipped} entries could not be read; kept the file as it was as '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StopSaving($"{skipped} entries could not be read and the file could not be copied aside ({e.Message}), so it is left as it is");
        }
    }

    private static string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    private void SetAside(string path, string reason)
    {
        var aside = AsideName(path);
        try
        {
            File.Move(path, aside);
            _log?.Error($"Profile '{path}' could not be read ({reason}); kept it as '{aside}' and started an empty profile.");
            _notify?.Invoke($"Your saved progress could not be read. It was kept as {Path.GetFileName(aside)}. The game started fresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _persist = false;
            SaveProblem = $"the saved progress could not be read ({reason}) nor moved aside ({e.Message}), so it is left as it is";
            _log?.Error($"Profile '{path}' could not be read ({reason}) nor moved aside ({e.Message}); started an empty profile that will not be saved, so the file stays as it is.");
            _notify?.Invoke($"Progress is not being saved: {SaveProblem}");
        }
    }
}
