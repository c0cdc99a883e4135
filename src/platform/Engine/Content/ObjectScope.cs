namespace Countersteer.Engine;

/// <summary>
/// Resolves object paths inside the scene or template being loaded: "Canvas/Panel/Button" (or "/Canvas/...")
/// from a root object, "." for the object holding the field, "./Child" and "../Sibling" from it.
/// </summary>
internal sealed class ObjectScope
{
    private readonly Dictionary<string, GameObject> _roots = new(StringComparer.Ordinal);

    /// <summary>Adds a root by its final name; the first root of a name wins.</summary>
    public void AddRoot(GameObject root) => _roots.TryAdd(root.name, root);

    public GameObject? Find(string path, GameObject? from)
    {
        if (path == "." || path == ".." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal))
            return FindRelative(path, from);
        path = path.TrimStart('/');
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        if (!_roots.TryGetValue(rootName, out var root)) return null;
        if (slash < 0) return root;
        return root.transform.Find(path[(slash + 1)..])?.gameObject;
    }

    private static GameObject? FindRelative(string path, GameObject? from)
    {
        var cur = from;
        foreach (var part in path.Split('/'))
        {
            if (cur is null) return null;
            if (part.Length == 0 || part == ".") continue;
            cur = part == ".." ? cur.transform.parent?.gameObject : cur.transform.Find(part)?.gameObject;
        }
        return cur;
    }
}
