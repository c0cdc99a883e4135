
/*
 * Turns a resource path into an object read from its YAML file. Load finds and parses the file,
 * Read picks the template or asset branch from the top-level keys, and ObjectTreeBuilder or
 * ValueReader fills the result. Load can be re-entered for a file that is still being read, so
 * _inProgress and _filling record how far each read has got. Nothing is cached: the entry goes
 * when the read ends, and a later Load reads the file again.
 */
namespace Countersteer.Engine;

/// <summary>
/// Resources from YAML files under "content/resources/": a template ("template:" with one object tree)
/// or a data asset ("asset: Type" with its fields). One source per host.
/// </summary>
public sealed class YamlResourceSource : IResourceSource
{
    private readonly string _contentRoot;
    private readonly string _folder;
    // Assets being read. One whose objects exist but whose fields are still being set can be referred to
    // (a data asset naming the template that names it); a template that is not built yet cannot.
    private readonly Dictionary<string, object?> _inProgress = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds a template's root from the moment the builder hands it over until the build returns or
    /// throws.
    /// </summary>
    private readonly HashSet<GameObject> _filling = new();

    public YamlResourceSource(string contentRoot)
    {
        _contentRoot = contentRoot;
        _folder = Path.Combine(contentRoot, "resources");
    }

    public object? Load(string path, EngineHost host)
    {
        var file = ContentPaths.FileFor(_folder, path);
        if (file is null || !File.Exists(file)) return null;
        var display = ContentPaths.Display(_contentRoot, file);
        if (_inProgress.TryGetValue(path, out var partial))
            return partial ?? throw new ContentException(display, 1, $"template '{path}' is part of a cycle of template instances");
        // Null means there is no object to hand out yet; Read or ReadAsset puts the object here
        // once it exists. If asset A names B and B names A, the inner Load of A then returns the
        // same instance instead of recursing.
        _inProgress[path] = null;
        try
        {
            return Read(YamlFile.Read(file, display), path, host);
        }
        finally
        {
            // Must run on failure too, or the next Load would return a half-filled object or
            // report a cycle.
            _inProgress.Remove(path);
        }
    }

    /// <summary>A template whose fields are still being set; instancing it now would copy it half done.</summary>
    internal bool IsFilling(GameObject template) => _filling.Contains(template);

    /// <summary>
    /// Runs lazily, so the folder is checked when enumeration starts. Subfolders are not searched.
    /// Sedan.yaml in "cars" gives "cars/Sedan"; with an empty folder name it gives "Sedan".
    /// </summary>
    public IEnumerable<string> List(string folder)
    {
        var dir = ContentPaths.FolderFor(_folder, folder);
        if (dir is null || !Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*.yaml"))
            yield return (folder.Length == 0 ? "" : folder + "/") + Path.GetFileNameWithoutExtension(f);
    }

    private object Read(YamlFile file, string path, EngineHost host)
    {
        var root = file.Mapping(file.Root ?? new ScalarNode("", plain: true, line: 1), "a resource file");
        var name = path[(path.LastIndexOf('/') + 1)..];
        DataNode? template = null, asset = null;
        foreach (var (k, v) in root.Pairs)
        {
            var key = file.Scalar(k, "a resource key");
            if (key == "template") template = v;
            else if (key == "asset") asset = v;
        }
        if (template is not null)
        {
            // This also rejects a file holding both keys, as that makes two pairs.
            if (root.Pairs.Count != 1) throw file.Error(root, "a template file holds only 'template:' and its object");
            GameObject? top = null;
            try
            {
                return new ObjectTreeBuilder(host, file, template: true).BuildTemplate(template, name, built =>
                {
                    top = built;
                    _inProgress[path] = built;
                    _filling.Add(built);
                });
            }
            finally
            {
                if (top is not null) _filling.Remove(top);
            }
        }
        if (asset is null) throw file.Error(root, "a resource file holds 'template:' (an object) or 'asset: Type' (a data asset)");
        return ReadAsset(file, root, asset, path, name, host);
    }

    private DataAsset ReadAsset(YamlFile file, MapNode root, DataNode typeNode, string path, string name, EngineHost host)
    {
        var typeName = file.Scalar(typeNode, "asset");
        var type = ContentTypes.Find(typeName, out var problem) ?? throw file.Error(typeNode, problem!);
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract) throw file.Error(typeNode, $"'{typeName}' is not a data asset type");
        if (type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw file.Error(typeNode, $"'{typeName}' cannot be written as a file: it has no constructor without parameters");
        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.name = name;
        // Set before the fields are read, so that a reference back to this path finds the
        // instance.
        _inProgress[path] = asset;
        new ValueReader(host, file, scope: null).SetFields(asset, root, owner: null, skipKey: "asset");
        return asset;
    }
}
