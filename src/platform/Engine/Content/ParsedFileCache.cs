namespace Countersteer.Engine;

/// <summary>
/// Parsed scene files, kept while the file on disk is unchanged so that a scene loaded again skips the parse,
/// and read ahead on a worker thread when a load is announced. Used from the main thread only.
/// </summary>
internal sealed class ParsedFileCache
{
    private readonly int _capacity;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private long _clock;

    private sealed class Entry
    {
        public required (DateTime written, long length) Stamp;
        public required Task<YamlFile> Parse;
        public long LastUse;
    }

    public ParsedFileCache(int capacity) => _capacity = capacity;

    /// <summary>Starts reading the file on a worker thread unless a current parse is already cached.</summary>
    public void Prefetch(string path, string displayPath) => Lookup(path, displayPath, background: true);

    /// <summary>The parsed file; waits for a read ahead still running.</summary>
    public YamlFile Get(string path, string displayPath)
    {
        var task = Lookup(path, displayPath, background: false);
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (IOException)
        {
            _entries.Remove(path); // try the disk again next time
            throw;
        }
    }

    private Task<YamlFile> Lookup(string path, string displayPath, bool background)
    {
        var info = new FileInfo(path);
        var stamp = info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1L);
        if (_entries.TryGetValue(path, out var hit) && hit.Stamp == stamp)
        {
            hit.LastUse = ++_clock;
            return hit.Parse;
        }
        Task<YamlFile> parse;
        if (background) parse = Task.Run(() => YamlFile.Read(path, displayPath));
        else
        {
            try
            {
                parse = Task.FromResult(YamlFile.Read(path, displayPath));
            }
            catch (Exception e)
            {
                parse = Task.FromException<YamlFile>(e);
            }
        }
        if (_entries.Count >= _capacity && !_entries.ContainsKey(path)) _entries.Remove(_entries.MinBy(kv => kv.Value.LastUse).Key);
        _entries[path] = new Entry { Stamp = stamp, Parse = parse, LastUse = ++_clock };
        return parse;
    }
}
