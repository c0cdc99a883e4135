/*
 * Answers lookups from dictionaries that its callers keep current through the add, remove, Rename
 * and Retag calls. Names and tags map straight to object lists. Component queries first resolve
 * the requested type to the concrete types seen so far, then scan those lists and use instanceId
 * to order results across types. Most lookups filter on activeInHierarchy as they run, so
 * switching an object on or off needs no change to an index.
 */
namespace Countersteer.Engine;

/// <summary>Indexes of live objects by name, tag and component type, so lookups do not walk the scenes.</summary>
internal sealed class ObjectRegistry
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, List<GameObject>> _byName = new();
    private readonly Dictionary<string, List<GameObject>> _byTag = new();
    /// <summary>
    /// Keyed by exact runtime type. A key stays after its list empties, so the type arrays in
    /// _assignable can index this map without a check.
    /// </summary>
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly Dictionary<Type, Type[]> _assignable = new();

    public ObjectRegistry(EngineHost host) => _host = host;

    public void AddObject(GameObject go)
    {
        Add(_byName, go.name, go);
        Add(_byTag, go.tag, go);
    }

    public void RemoveObject(GameObject go)
    {
        Remove(_byName, go.name, go);
        Remove(_byTag, go.tag, go);
    }

    /// <summary>
    /// The old name is passed in because the entry sits under the key it was added with; a removal
    /// under the new name would not find it.
    /// </summary>
    public void Rename(GameObject go, string from, string to)
    {
        Remove(_byName, from, go);
        Add(_byName, to, go);
    }

    public void Retag(GameObject go, string from, string to)
    {
        Remove(_byTag, from, go);
        Add(_byTag, to, go);
    }

    // Transforms are not indexed by type: every object has one, so a type lookup of them is a walk of all objects.
    public void AddComponent(Component c)
    {
        if (c is Transform) return;
        var t = c.GetType();
        if (!_byType.TryGetValue(t, out var list))
        {
            _byType[t] = list = new List<Component>();
            // A cached answer may lack the new type: a query for a base class, cached when one
            // subclass was known, would go on missing the second.
            _assignable.Clear();
        }
        list.Add(c);
    }

    public void RemoveComponent(Component c)
    {
        if (c is Transform) return;
        if (_byType.TryGetValue(c.GetType(), out var list)) list.RemoveReference(c);
    }

    private static void Add(Dictionary<string, List<GameObject>> map, string key, GameObject go)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<GameObject>(1);
        list.Add(go);
    }

    private static void Remove(Dictionary<string, List<GameObject>> map, string key, GameObject go)
    {
        if (map.TryGetValue(key, out var list)) list.RemoveReference(go);
    }

    public GameObject? FindByName(string name)
    {
        if (name.Contains('/')) return FindByPath(name);
        if (!_byName.TryGetValue(name, out var list)) return null;
        foreach (var go in list)
            if (go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>An object by path, whether active or not (for tests and the event system).</summary>
    public GameObject? FindByPathIncludingInactive(string path) => FindByPath(path, includeInactive: true);

    private GameObject? FindByPath(string path, bool includeInactive = false)
    {
        // For "/A/B/C" the root name is "A" and the rest is "B/C"; for "A" the rest is empty and
        // the root itself is the match.
        var parts = path.TrimStart('/');
        int slash = parts.IndexOf('/');
        string rootName = slash < 0 ? parts : parts[..slash];
        string rest = slash < 0 ? "" : parts[(slash + 1)..];
        if (!_byName.TryGetValue(rootName, out var list)) return null;
        foreach (var go in list)
        {
            // The name index holds objects at every depth, but a path starts at a root. When
            // several roots share the name, the next is tried if this one lacks the rest of the
            // path or its match is inactive.
            if (go.transform.parent is not null) continue;
            var t = rest.Length == 0 ? go.transform : go.transform.Find(rest);
            if (t is not null && (includeInactive || t.gameObject.activeInHierarchy)) return t.gameObject;
        }
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var go in list)
            if (go.activeInHierarchy) return go;
        return null;
    }

    public GameObject[] FindAllByTag(string tag) =>
        _byTag.TryGetValue(tag, out var list) ? list.Where(g => g.activeInHierarchy).ToArray() : Array.Empty<GameObject>();

    private Type[] AssignableTo(Type t)
    {
        if (_assignable.TryGetValue(t, out var types)) return types;
        // IsAssignableFrom lets a query name a base class or an interface as well as a concrete
        // type.
        types = _byType.Keys.Where(t.IsAssignableFrom).ToArray();
        _assignable[t] = types;
        return types;
    }

    /// <summary>First match in creation order, which for loaded scenes is scene order, depth-first.</summary>
    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        Component? best = null;
        foreach (var type in AssignableTo(typeof(T)))
        {
            foreach (var c in _byType[type])
            {
                if (c.destroyed || (!includeInactive && !c.gameObject.activeInHierarchy)) continue;
                if (best is null || c.instanceId < best.instanceId) best = c;
                // The first usable entry stands for its whole type; only these candidates are
                // compared by instanceId.
                break;
            }
        }
        return best as T;
    }

    public T[] FindAll<T>(bool includeInactive) where T : class
    {
        var found = new List<Component>();
        foreach (var type in AssignableTo(typeof(T)))
            foreach (var c in _byType[type])
                if (!c.destroyed && (includeInactive || c.gameObject.activeInHierarchy)) found.Add(c);
        // The matches were gathered type by type, so sorting is what interleaves the types by
        // instanceId.
        found.Sort(static (a, b) => a.instanceId.CompareTo(b.instanceId));
        return found.Cast<T>().ToArray();
    }

    /// <summary>
    /// Builds a new list on each call, so the caller can add or remove components while walking it.
    /// </summary>
    public List<Behaviour> AllLiveBehaviours()
    {
        var list = new List<Behaviour>();
        foreach (var (type, comps) in _byType)
        {
            if (!typeof(Behaviour).IsAssignableFrom(type)) continue;
            foreach (var c in comps)
                if (c is Behaviour { live: true } b) list.Add(b);
        }
        list.Sort(static (a, b) => a.instanceId.CompareTo(b.instanceId));
        return list;
    }

    /// <summary>
    /// Transforms are not counted, since AddComponent skips them.
    /// </summary>
    public int ComponentCount => _byType.Values.Sum(l => l.Count);
}
