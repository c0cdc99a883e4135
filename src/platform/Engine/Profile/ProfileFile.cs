using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Countersteer.Engine;

/// <summary>Whether a write to the profile was taken.</summary>
public enum ProfileWriteResult { Stored, Rejected }

/// <summary>
/// The persistent key–value store of one profile: int, float and string values under any string key.
/// Changes are saved whole on the saver's own thread (see <see cref="ProfileSaver"/>, <see cref="ProfileFileWriter"/>):
/// a frame's changes are handed over at its end, at most one save is in flight and changes made meanwhile go into the
/// next, so a crash loses only what no save had yet made durable. One store at a time owns a profile folder; any other
/// reads it and saves nothing. A file that cannot be read is kept aside, a newer one is never overwritten, and a
/// profile that cannot be saved says so once; each is also told to the player through the notice sink.
/// </summary>
public sealed class ProfileFile : IDisposable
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
    private double _retryAt;
    /// <summary>When the oldest change not yet handed to the saver was made, by <see cref="_clock"/>.</summary>
    private double _dirtySince;
    private readonly ProfileSaver? _saver;
    private ProfileFolderLock? _lock;
    private HashSet<string>? _typeWarned;
    private long _started;

    private ProfileFile(string? path, Log? log, Action<string>? notify, Func<double>? clock)
    {
        FilePath = path;
        _log = log;
        _notify = notify;
        _clock = clock ?? (static () => Environment.TickCount64 / 1000.0);
        if (path is null) return;
        // One name per process: a temporary file is never shared, even with a game that ignores the folder's lock.
        var tmp = path + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        TempPath = tmp;
        _saver = new ProfileSaver(snapshot => ProfileFileWriter.Write(path, tmp, snapshot), "Profile saver");
    }

    /// <summary>Where this process writes a save before renaming it over the profile.</summary>
    internal string? TempPath { get; }

    /// <summary>Saves handed to the saver since the store opened.</summary>
    public long SavesStarted => _started;

    /// <summary>Saves that have reached the disk whole since the store opened; any thread may read it.</summary>
    public long SavesLanded => _saver?.Landed ?? 0;

    /// <summary>The longest time, by the store's clock, from a change to the save point that handed it to the saver.</summary>
    internal double LongestWaitToStart { get; private set; }

    /// <summary>The file behind this store, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    public bool IsDirty => _dirty;

    public int Count => _values.Count;

    /// <summary>Why the profile is not being saved, or null while saves work.</summary>
    public string? SaveProblem { get; private set; }

    public static ProfileFile InMemory() => new(null, null, null, null);

    /// <summary>
    /// Opens (or starts) the profile file in a folder and takes the folder's lock. An unreadable file is renamed
    /// aside and reported; a folder that cannot be made or written, or one another game holds, leaves a store that
    /// plays on in memory and says why.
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
        store._lock = ProfileFolderLock.TryTake(directory, out bool inUse);
        if (inUse)
        {
            store.LoadShared(directory);
            return store;
        }
        // Without a lock (a folder that cannot be written) saves still run, and fail, and say why.
        store.LoadExisting();
        return store;
    }

    /// <summary>False when another game held the folder at the start: this store reads it and saves nothing.</summary>
    public bool OwnsFolder { get; private set; } = true;

    /// <summary>The default profile folder: $XDG_DATA_HOME/countersteer, else ~/.local/share/countersteer.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "countersteer");
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (key is null || !_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is int i) return i;
        WarnOfType(key, v, "int");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (key is null || !_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is float f) return f;
        WarnOfType(key, v, "float");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (key is null || !_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is string s) return s;
        WarnOfType(key, v, "string");
        return defaultValue;
    }

    // Once a key: a value read every frame must not fill the log.
    private void WarnOfType(string key, object held, string asked)
    {
        _typeWarned ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_typeWarned.Add(key)) return;
        _log?.Warning($"Profile key '{key}' holds {TypeName(held)}, not {(asked == "int" ? "an" : "a")} {asked}: it reads as the default.");
    }

    private static string TypeName(object v) => v switch
    {
        int i => string.Create(CultureInfo.InvariantCulture, $"the int {i}"),
        float f => "the float " + f.ToString("R", CultureInfo.InvariantCulture),
        string s => s.Length <= 40 ? $"the string \"{s}\"" : $"a string of {s.Length} characters",
        _ => v.GetType().Name,
    };

    public bool HasKey(string key) => key is not null && _values.ContainsKey(key);

    public ProfileWriteResult SetInt(string key, int value) => Set(key, value);
    public ProfileWriteResult SetFloat(string key, float value) => Set(key, value);

    public ProfileWriteResult SetString(string key, string value)
    {
        string? problem = value is null ? "the value is null"
            : value.Length > MaxStringLength ? string.Create(CultureInfo.InvariantCulture, $"{value.Length} characters, over {MaxStringLength}")
            : !ProfileFileReader.IsWellFormed(value) ? "the value holds a broken UTF-16 surrogate pair and cannot be saved as text"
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
        if (!ProfileFileReader.IsWellFormed(key))
        {
            _log?.Error("Profile write rejected: the key holds a broken UTF-16 surrogate pair and cannot be saved as text.");
            return ProfileWriteResult.Rejected;
        }
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return ProfileWriteResult.Stored;
        _values[key] = value;
        MarkDirty();
        return ProfileWriteResult.Stored;
    }

    private void MarkDirty()
    {
        if (!_dirty) _dirtySince = _clock();
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (key is not null && _values.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        MarkDirty();
    }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values, StringComparer.Ordinal);

    /// <summary>
    /// The save point at the end of a frame: collects a finished save and hands the next one to the saver if anything
    /// changed, unless a save is still in flight (its changes then go into the next) or a failed one waits for its retry.
    /// </summary>
    public void FlushIfDirty()
    {
        if (_saver is null)
        {
            _dirty = false;
            return;
        }
        if (_saver.TryCollect(out var problem)) TakeOutcome(problem);
        if (!_dirty || _saver.InFlight) return;
        if (!_persist)
        {
            _dirty = false;
            return;
        }
        double now = _clock();
        if (now < _retryAt) return;
        StartSave(now);
    }

    private void StartSave(double now)
    {
        LongestWaitToStart = Math.Max(LongestWaitToStart, now - _dirtySince);
        var snapshot = _values.ToArray();
        _dirty = false;
        _started++;
        _saver!.Start(snapshot);
    }

    /// <summary>Saves now and waits for it (on quit): the save in flight first, then whatever changed since.</summary>
    public void Flush()
    {
        if (_saver is null)
        {
            _dirty = false;
            return;
        }
        if (_saver.WaitAndCollect(out var problem)) TakeOutcome(problem);
        _retryAt = 0;
        if (!_persist)
        {
            _dirty = false;
            return;
        }
        if (!_dirty) return;
        StartSave(_clock());
        if (_saver.WaitAndCollect(out problem)) TakeOutcome(problem);
    }

    /// <summary>Waits for the save in flight, if any, and takes its outcome.</summary>
    public void WaitForSave()
    {
        if (_saver is not null && _saver.WaitAndCollect(out var problem)) TakeOutcome(problem);
    }

    /// <summary>Ends the saver's thread once its save has landed and lets go of the folder; call <see cref="Flush"/> first to keep the last changes.</summary>
    public void Dispose()
    {
        _saver?.Dispose();
        _lock?.Dispose();
        _lock = null;
    }

    private void TakeOutcome(string? problem)
    {
        problem = problem?.TrimEnd('.');
        if (problem is null)
        {
            if (SaveProblem is not null) _log?.Info($"Profile saved to '{FilePath}' again.");
            SaveProblem = null;
            return;
        }
        // The changes are still in memory: keep them for a later save point, and say so once.
        if (!_dirty) _dirtySince = _clock();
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
        RemoveUnfinishedSaves(path);
        if (Directory.Exists(path))
        {
            StopSaving($"'{Path.GetFileName(path)}' is a folder");
            return;
        }
        if (ReadBytes(path, owner: true) is not { } bytes) return;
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
        if (read.Skipped > 0) KeepCopy(path, bytes, read.Skipped);
    }

    /// <summary>
    /// Another game owns the folder: its progress is read as it stands and nothing is written, moved or removed,
    /// since that game may be saving right now.
    /// </summary>
    private void LoadShared(string directory)
    {
        OwnsFolder = false;
        _persist = false;
        SaveProblem = "another game is using this profile folder";
        _log?.Error($"Profile folder '{directory}' is in use by another game: this game plays on a copy of its progress and saves nothing. To play with progress of its own, start it with --profile and a folder of its own.");
        _notify?.Invoke("Progress is not being saved: another game is using this profile folder. To play with progress of its own, start this game with --profile and a folder of its own.");
        var path = FilePath!;
        if (Directory.Exists(path) || ReadBytes(path, owner: false) is not { } bytes) return;
        var read = ProfileFileReader.Read(bytes, _values, _log, path);
        if (read.Unreadable is { } why)
        {
            _values.Clear();
            _log?.Error($"Profile '{path}' could not be read ({why}); this game starts empty and leaves the file to the game that owns it.");
        }
    }

    // Only the owner may do this: another process's save could be under way in the folder otherwise.
    private void RemoveUnfinishedSaves(string path)
    {
        string[] unfinished;
        try
        {
            unfinished = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".tmp*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var tmp in unfinished)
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
    }

    /// <summary>The file's bytes, or null when there is none or it was set aside (by the owner) or left (by another).</summary>
    private byte[]? ReadBytes(string path, bool owner)
    {
        if (!File.Exists(path)) return null;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > ProfileFileReader.MaxFileBytes)
            {
                string big = $"it is {length >> 20} MB, more than a profile holds";
                if (owner) SetAside(path, big);
                else _log?.Error($"Profile '{path}' could not be read ({big}); this game starts empty and leaves the file to the game that owns it.");
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (owner) SetAside(path, e.Message);
            else _log?.Error($"Profile '{path}' could not be read ({e.Message}); this game starts empty and leaves the file to the game that owns it.");
            return null;
        }
    }

    /// <summary>
    /// Entries were skipped: the next save drops them, so the file as it was is kept beside it, once: a start that
    /// finds the same damaged file again names the copy it made before.
    /// </summary>
    private void KeepCopy(string path, byte[] bytes, int skipped)
    {
        try
        {
            var aside = FindCopy(path, bytes);
            if (aside is null)
            {
                aside = AsideName(path);
                File.WriteAllBytes(aside, bytes);
                _log?.Error($"Profile '{path}': {skipped} entries could not be read; kept the file as it was as '{aside}'.");
            }
            else _log?.Error($"Profile '{path}': {skipped} entries could not be read; the file as it was is already kept as '{aside}'.");
            _notify?.Invoke($"Some saved progress could not be read and was left out. A copy of the file was kept as {Path.GetFileName(aside)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StopSaving($"{skipped} entries could not be read and the file could not be copied aside ({e.Message}), so it is left as it is");
        }
    }

    /// <summary>A copy already kept with exactly these bytes, or null.</summary>
    private static string? FindCopy(string path, byte[] bytes)
    {
        foreach (var kept in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".unreadable-*"))
        {
            if (new FileInfo(kept).Length != bytes.Length) continue;
            if (File.ReadAllBytes(kept).AsSpan().SequenceEqual(bytes)) return kept;
        }
        return null;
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
