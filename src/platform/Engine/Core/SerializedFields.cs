using System.Collections.Concurrent;
using System.Reflection;

namespace Countersteer.Engine;

/// <summary>The fields scene data can set on a type, found once per type.</summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static FieldInfo[] Of(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        var chain = new List<Type>();
        for (var cur = t; cur is not null && cur != typeof(object) && cur.Assembly != typeof(EngineObject).Assembly; cur = cur.BaseType)
            chain.Add(cur);
        // Engine components expose their data as public fields too.
        for (var cur = t; cur is not null && cur != typeof(object) && cur.Assembly == typeof(EngineObject).Assembly
             && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
            chain.Add(cur);
        chain.Reverse();
        foreach (var c in chain)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(RuntimeOnly))) continue;
                if (f.Name.Contains('<')) continue; // compiler-generated backing fields
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeField))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (KeyOf(f) == name) return f;
        return null;
    }

    /// <summary>The name scene data gives the field.</summary>
    public static string KeyOf(FieldInfo f) => f.GetCustomAttribute<SerializeField>()?.Name ?? f.Name;

    /// <summary>A plain class or struct whose fields are data (copied by value when instancing).</summary>
    public static bool IsSerializableData(Type t) =>
        !typeof(EngineObject).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t)
        && (t.IsDefined(typeof(SerializableAttribute), false) || (t.IsValueType && !t.IsPrimitive && !t.IsEnum && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true));
}
