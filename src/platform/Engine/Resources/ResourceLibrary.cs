/*
 * Answers loads from a cache keyed by normalised path and asks Source only on the first request
 * for a path. Register writes straight into that cache, so a registered asset wins over Source.
 * LoadAll merges both origins and loads each path through Load, so callers share the same
 * instances.
 */
namespace Countersteer.Engine;

/// <summary>Named templates and data assets, loaded once and shared.</summary>
public sealed class ResourceLibrary
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);

    internal ResourceLibrary(EngineHost host) => _host = host;

    public IResourceSource? Source { get; set; }

    /// <summary>Adds an asset under a path (tests and generated content).</summary>
    public void Register(string path, object asset)
    {
        if (asset is GameObject go && !go.isTemplate)
            throw new ArgumentException($"Resource '{path}' must be a template; build it with TemplateBuilder.", nameof(asset));
        _cache[Normalise(path)] = asset;
    }

    public object? Load(string path)
    {
        path = Normalise(path);
        // A cached null counts as a hit: a path that missed is not asked of Source again until
        // Register replaces it.
        if (_cache.TryGetValue(path, out var hit)) return hit;
        object? loaded = Source?.Load(path, _host);
        _cache[path] = loaded;
        return loaded;
    }

    public T? Load<T>(string path) where T : class => Load(path) as T;

    public T[] LoadAll<T>(string folder) where T : class
    {
        folder = Normalise(folder);
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        if (Source is not null) foreach (var p in Source.List(folder)) paths.Add(Normalise(p));
        foreach (var k in _cache.Keys)
            if (InFolder(k, folder)) paths.Add(k);
        var list = new List<T>();
        // Runs after the key walk because Load may add to _cache, which would break that
        // enumeration.
        foreach (var p in paths)
            if (Load(p) is T t) list.Add(t);
        return list.ToArray();
    }

    private static bool InFolder(string path, string folder)
    {
        if (folder.Length == 0) return !path.Contains('/');
        // For "Ads", "Ads/AdSettings" matches but "Ads/x/y" and "AdsOld/x" do not.
        return path.StartsWith(folder + "/", StringComparison.Ordinal) && !path[(folder.Length + 1)..].Contains('/');
    }

    private static string Normalise(string path) => path.Replace('\\', '/').Trim('/');
}
