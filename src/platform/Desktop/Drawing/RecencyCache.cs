namespace Countersteer.Desktop;

/// <summary>
/// Values built on first use, built again when their source's version changes, and dropped once long unused —
/// but only while the cache holds more than a scene's worth, or when the value was last used by an earlier scene:
/// a gate that comes back into view every lap is neither rebuilt nor made again, and a load leaves nothing behind.
/// </summary>
public abstract class RecencyCache<TKey, TValue> : IDisposable where TKey : notnull where TValue : class, IDisposable
{
    /// <summary>How long unused a value must be before it may go.</summary>
    public const int KeepUnusedFrames = 600;
    /// <summary>How often long-unused values are looked for.</summary>
    public const int SweepFrames = 120;
    private readonly Dictionary<TKey, Entry> _entries;
    private readonly List<TKey> _stale = new(16);
    private readonly int _kept;
    private int _frame;
    private int _sceneStart;

    private sealed class Entry
    {
        public int Version;
        public TValue Value = null!;
        public int LastUsed;
    }

    /// <param name="kept">Values kept however long unused.</param>
    protected RecencyCache(int kept, IEqualityComparer<TKey>? comparer = null)
    {
        _kept = kept;
        _entries = new Dictionary<TKey, Entry>(comparer);
    }

    public int Count => _entries.Count;

    protected abstract TValue Build(TKey key);

    protected TValue Get(TKey key, int version)
    {
        if (!_entries.TryGetValue(key, out var e))
        {
            e = new Entry { Version = version, Value = Build(key) };
            _entries[key] = e;
        }
        else if (e.Version != version)
        {
            e.Value.Dispose();
            e.Value = Build(key);
            e.Version = version;
        }
        e.LastUsed = _frame;
        return e.Value;
    }

    /// <summary>
    /// A new scene is showing: what the scenes before it used and this one does not use within a while goes,
    /// however few values the cache holds, so each load does not leave its own behind.
    /// </summary>
    public void SceneChanged() => _sceneStart = _frame;

    /// <summary>Frame end: drops what nobody used for a while, if there is more than the kept number or it belongs to an earlier scene.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepFrames != 0) return;
        _stale.Clear();
        bool crowded = _entries.Count > _kept;
        foreach (var (key, e) in _entries)
            if (_frame - e.LastUsed > KeepUnusedFrames && (crowded || e.LastUsed < _sceneStart)) _stale.Add(key);
        foreach (var key in _stale)
        {
            _entries[key].Value.Dispose();
            _entries.Remove(key);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Value.Dispose();
        _entries.Clear();
    }
}
