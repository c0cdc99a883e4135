using System.Reflection;

namespace Countersteer.Engine;

/// <summary>
/// Component and data-asset types by short or full name, over the engine and every loaded assembly
/// that references it. Built once and rebuilt only when a name is missing and new assemblies have loaded.
/// </summary>
internal static class ContentTypes
{
    private static readonly object s_lock = new();
    private static volatile Snapshot s_snapshot = new(new Dictionary<string, Type[]>(StringComparer.Ordinal), -1);

    private sealed record Snapshot(Dictionary<string, Type[]> ByName, int AssemblyCount);

    /// <summary>The type for a name, or null with the reason (unknown or ambiguous).</summary>
    public static Type? Find(string name, out string? problem)
    {
        var snap = s_snapshot;
        if (!snap.ByName.TryGetValue(name, out var types))
        {
            snap = Refresh(snap);
            snap.ByName.TryGetValue(name, out types);
        }
        if (types is null)
        {
            problem = $"unknown type '{name}'";
            return null;
        }
        if (types.Length > 1)
        {
            problem = $"type name '{name}' is ambiguous ({string.Join(", ", types.Select(t => t.FullName))}); write the full name";
            return null;
        }
        problem = null;
        return types[0];
    }

    private static Snapshot Refresh(Snapshot seen)
    {
        lock (s_lock)
        {
            if (!ReferenceEquals(seen, s_snapshot)) return s_snapshot;
            LoadGameAssemblies();
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (assemblies.Length == seen.AssemblyCount) return seen;
            var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var a in assemblies)
            {
                if (!ReferencesEngine(a)) continue;
                foreach (var t in TypesOf(a))
                {
                    if (t.IsGenericTypeDefinition || !(typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t))) continue;
                    Add(byName, t.Name, t);
                    if (t.FullName is { } full) Add(byName, full, t);
                }
            }
            s_snapshot = new Snapshot(byName.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal), assemblies.Length);
            return s_snapshot;
        }
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }

    // Assemblies load lazily, so a game assembly nobody has touched yet would be missed; load the
    // project's own assemblies that loaded ones reference.
    private static void LoadGameAssemblies()
    {
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(ReferencesEngine));
        while (queue.Count > 0)
        {
            foreach (var r in queue.Dequeue().GetReferencedAssemblies())
            {
                if (r.Name is not { } n || !n.StartsWith("Countersteer.", StringComparison.Ordinal) || !loaded.Add(n)) continue;
                try
                {
                    queue.Enqueue(Assembly.Load(r));
                }
                catch (IOException)
                {
                    // Referenced but not deployed beside us (a tool that never uses it).
                }
            }
        }
    }

    private static bool ReferencesEngine(Assembly a)
    {
        if (a == typeof(EngineObject).Assembly) return true;
        if (a.IsDynamic) return false;
        foreach (var r in a.GetReferencedAssemblies())
            if (r.Name == "Countersteer.Engine") return true;
        return false;
    }

    private static IEnumerable<Type> TypesOf(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
