/*
 * Answers, by reflection, what content reading asks about a type: its ValueKind, its settable
 * fields, where an event keeps its bindings and whether a method can be bound. Answers are
 * computed on first request and kept in static concurrent dictionaries; two threads may compute
 * the same one at once, so the factories must depend on nothing but their key. ValueReader
 * switches on the kind, so a new kind needs a case in Classify and one in ValueReader.Read.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Countersteer.Engine;

/// <summary>How a field type is written in content files.</summary>
internal enum ValueKind
{
    Unsupported, String, Bool, Integer, Single, Double, Enum,
    Vector2, Vector3, Vector4, Quaternion, Color,
    Array, List, Event, Binding,
    GameObject, Transform, Component, AnyObject, Resource,
    DataStruct, DataClass,
}

/// <summary>The kind of each field type and the settable fields of each type, found once.</summary>
internal static class ValueKinds
{
    private static readonly ConcurrentDictionary<Type, ValueKind> s_kinds = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_fields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo> s_bindingLists = new();
    private static readonly ConcurrentDictionary<(Type, string), bool> s_methods = new();

    /// <summary>
    /// The value is nullable so that a field without a bound is remembered too, and its attributes
    /// are not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<FieldInfo, long?> s_bounds = new();

    public static ValueKind Of(Type t) => s_kinds.GetOrAdd(t, Classify);

    /// <summary>The <see cref="MaxCount"/> bound of a field, or null.</summary>
    public static long? MaxCountOf(FieldInfo field) =>
        s_bounds.GetOrAdd(field, static f => f.GetCustomAttribute<MaxCount>()?.Max);

    /// <summary>Fields scene data may set on a type, by name (a derived field hides a base one).</summary>
    public static FieldInfo? Field(Type type, string name) =>
        s_fields.GetOrAdd(type, static t =>
        {
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // Assignment by key lets a later field replace an earlier one, so the hiding rule
            // depends on the order in which SerializedFields.Of lists them.
            foreach (var f in SerializedFields.Of(t)) map[SerializedFields.KeyOf(f)] = f;
            return map;
        }).GetValueOrDefault(name);

    /// <summary>The bindings list of a GameEvent or GameEvent&lt;T&gt; type.</summary>
    public static FieldInfo BindingList(Type eventType) => s_bindingLists.GetOrAdd(eventType, static t =>
        t.GetField(nameof(GameEvent.bindings), BindingFlags.Instance | BindingFlags.Public)
        ?? throw new InvalidOperationException($"{t.Name} has no bindings list."));

    /// <summary>Whether an event binding can call this method: public, with no parameter or one.</summary>
    public static bool HasBindableMethod(Type type, string method) => s_methods.GetOrAdd((type, method), static key =>
    {
        // One public overload is enough. Visibility is the sole test here, so the limit of one
        // parameter rests on what MemberCache.MethodsNamed returns.
        foreach (var m in MemberCache.MethodsNamed(key.Item1, key.Item2))
            if (m.IsPublic) return true;
        return false;
    });

    /// <summary>
    /// The first match wins, so exact types stand before the tests by base class, and the broad
    /// rule for classes comes last. Moving a line up can change how a type is read.
    /// </summary>
    private static ValueKind Classify(Type t)
    {
        if (t == typeof(string)) return ValueKind.String;
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(float)) return ValueKind.Single;
        if (t == typeof(double)) return ValueKind.Double;
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort)) return ValueKind.Integer;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Quaternion)) return ValueKind.Quaternion;
        if (t == typeof(Color)) return ValueKind.Color;
        if (t.IsArray && t.GetArrayRank() == 1) return ValueKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        // Tested before nested data, so that an event is read through its bindings list.
        if (IsEvent(t)) return ValueKind.Event;
        if (t == typeof(EventBinding)) return ValueKind.Binding;
        if (t == typeof(GameObject)) return ValueKind.GameObject;
        if (t == typeof(Transform)) return ValueKind.Transform;
        if (typeof(Component).IsAssignableFrom(t)) return ValueKind.Component;
        if (t == typeof(EngineObject)) return ValueKind.AnyObject;
        if (typeof(DataAsset).IsAssignableFrom(t)) return ValueKind.Resource;
        if (SerializedFields.IsSerializableData(t)) return t.IsValueType ? ValueKind.DataStruct : ValueKind.DataClass;
        // Other engine-side asset classes (materials, fonts, textures) come from the resources.
        if (t.IsClass && !t.IsGenericType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true) return ValueKind.Resource;
        // No error yet: the reader refuses such a type when content tries to set it.
        return ValueKind.Unsupported;
    }

    /// <summary>
    /// Walks up the base types, so a class derived from the plain or the generic GameEvent counts
    /// too.
    /// </summary>
    private static bool IsEvent(Type t)
    {
        for (var cur = t; cur is not null; cur = cur.BaseType)
            if (cur == typeof(GameEvent) || (cur.IsGenericType && cur.GetGenericTypeDefinition() == typeof(GameEvent<>))) return true;
        return false;
    }
}
