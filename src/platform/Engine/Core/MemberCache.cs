using System.Collections.Concurrent;
using System.Reflection;

namespace Countersteer.Engine;

/// <summary>Reflection lookups by name, cached per type; reflection data is immutable, so the cache is shared.</summary>
internal static class MemberCache
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_methods = new();

    /// <summary>Instance methods of that name taking no argument or one, most-derived first.</summary>
    public static MethodInfo[] MethodsNamed(Type type, string name) => s_methods.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var found = new List<MethodInfo>();
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var m in cur.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                if (m.Name != n || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                var baseDef = m.GetBaseDefinition();
                if (found.Any(f => f.GetBaseDefinition() == baseDef)) continue;
                found.Add(m);
            }
        }
        return found.ToArray();
    });

    public static MethodInfo? FindMethod(Type type, string name, int argCount, Type? returnType = null)
    {
        foreach (var m in MethodsNamed(type, name))
            if (m.GetParameters().Length == argCount && (returnType is null || returnType.IsAssignableFrom(m.ReturnType))) return m;
        if (argCount == 1)
            foreach (var m in MethodsNamed(type, name))
                if (m.GetParameters().Length == 0 && (returnType is null || returnType.IsAssignableFrom(m.ReturnType))) return m;
        return null;
    }

    /// <summary>Picks the overload that can take <paramref name="arg"/>: a one-parameter method of a fitting type, else a parameterless one.</summary>
    public static MethodInfo? ForArgument(Type type, string name, object? arg)
    {
        MethodInfo? none = null;
        foreach (var m in MethodsNamed(type, name))
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { none ??= m; continue; }
            var pt = ps[0].ParameterType;
            if (arg is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(arg)) return m;
        }
        return none;
    }
}
