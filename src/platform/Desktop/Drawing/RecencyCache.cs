namespace Countersteer.Desktop;

/// <summary>
/// Values built on first use, built again when their source's version changes, and dropped once long unused —
/// but only while the cache holds more than a scene's worth: a gate that comes back into view every lap is
/// neither rebuilt nor made again.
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

    /// <summary>Frame end: drops what nobody used for a while, if there is more than the kept number.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepFrames != 0 || _entries.Count <= _kept) return;
        _stale.Clear();
        foreach (var (key, e) in _entries)
            if (_frame - e.LastUsed > KeepUnusedFrames) _stale.Add(key);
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
