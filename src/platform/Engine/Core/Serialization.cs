using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Countersteer.Engine;

/// <summary>Marks a non-public field as set from scene data and copied when an object is instanced.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }

/// <summary>Marks a public field as runtime-only: not set from scene data and not copied when instancing.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnly : Attribute { }

/// <summary>A data asset loaded from the resources; shared by reference wherever it is named.</summary>
public abstract class DataAsset
{
    public string name { get; set; } = "";
}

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
            if (f.Name == name) return f;
        return null;
    }

    /// <summary>A plain class or struct whose fields are data (copied by value when instancing).</summary>
    public static bool IsSerializableData(Type t) =>
        !typeof(EngineObject).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t)
        && (t.IsDefined(typeof(SerializableAttribute), false) || (t.IsValueType && !t.IsPrimitive && !t.IsEnum && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true));
}

/// <summary>Copies serialised field values from a template to its instance, remapping references inside the copied tree.</summary>
internal sealed class FieldCopier
{
    private readonly Dictionary<EngineObject, EngineObject> _map;

    public FieldCopier(Dictionary<EngineObject, EngineObject> map) => _map = map;

    public void CopyFields(object from, object to)
    {
        foreach (var f in SerializedFields.Of(from.GetType()))
            f.SetValue(to, Copy(f.GetValue(from), f.FieldType));
    }

    public object? Copy(object? value, Type declared)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return _map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case DataAsset: return value;
        }
        var t = value.GetType();
        if (t.IsPrimitive || t.IsEnum || t == typeof(decimal)) return value;
        if (t.IsArray)
        {
            var src = (Array)value;
            var et = t.GetElementType()!;
            var dst = Array.CreateInstance(et, src.Length);
            for (int i = 0; i < src.Length; i++) dst.SetValue(Copy(src.GetValue(i), et), i);
            return dst;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var src = (IList)value;
            var dst = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var item in src) dst.Add(Copy(item, et));
            return dst;
        }
        if (value is ICopyable copyable) return copyable.CopyWith(this);
        if (SerializedFields.IsSerializableData(t))
        {
            if (t.IsValueType && SerializedFields.Of(t).Length == 0) return value;
            var dst = t.IsValueType ? Activator.CreateInstance(t)! : Activator.CreateInstance(t, nonPublic: true)!;
            CopyFields(value, dst);
            return dst;
        }
        return value;
    }

    internal EngineObject? Remap(EngineObject? o) => o is not null && _map.TryGetValue(o, out var m) ? m : o;
}

/// <summary>Data that needs its own copy rule when an object is instanced (events drop code listeners).</summary>
internal interface ICopyable
{
    object CopyWith(FieldCopier copier);
}

/// <summary>Instances templates and live objects.</summary>
internal sealed class Cloner
{
    private readonly EngineHost _host;

    public Cloner(EngineHost host) => _host = host;

    public T Instantiate<T>(T original, Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, bool worldSpace)
        where T : EngineObject
    {
        if (original is null || original.destroyed) throw new ArgumentException("The object to instantiate is null or destroyed.", nameof(original));
        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}.", nameof(original)),
        };

        var map = new Dictionary<EngineObject, EngineObject>();
        var lifecycle = _host.Lifecycle;
        lifecycle.Suspend();
        GameObject clone;
        try
        {
            clone = CloneTree(sourceRoot, map);
            var copier = new FieldCopier(map);
            foreach (var (from, to) in map)
                if (from is Component fc && fc is not Transform) copier.CopyFields(fc, to);
            if (!sourceRoot.isTemplate) clone.name = sourceRoot.name + "(Clone)";
            if (parent is not null) clone.transform.SetParent(parent, worldSpace && !position.HasValue);
            if (position.HasValue) clone.transform.position = position.Value;
            if (rotation.HasValue) clone.transform.rotation = rotation.Value;
        }
        finally
        {
            lifecycle.Resume();
        }
        foreach (var (_, to) in map)
            if (to is Component c) _host.Registry.AddComponent(c);
        // Inside a scene build the scene's own activation runs the clone's handlers, after every object exists.
        if (clone.activeInHierarchyFlag && !lifecycle.Suspended) lifecycle.ActivateBuilt(new[] { clone });
        return original is GameObject ? (T)(EngineObject)clone : (T)map[original];
    }

    /// <summary>
    /// Copies a template into the scene or template being built from a file: no handler runs and nothing
    /// is activated (the scene load does that once the whole scene is built).
    /// </summary>
    internal GameObject CloneForBuild(GameObject source, Transform? parent, bool asTemplate)
    {
        var map = new Dictionary<EngineObject, EngineObject>();
        var clone = CloneTree(source, map, asTemplate);
        var copier = new FieldCopier(map);
        foreach (var (from, to) in map)
            if (from is Component fc && fc is not Transform) copier.CopyFields(fc, to);
        if (parent is not null) clone.transform.SetParent(parent, false);
        if (!asTemplate)
            foreach (var (_, to) in map)
                if (to is Component c and not Transform) _host.Registry.AddComponent(c);
        return clone;
    }

    private GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map, bool asTemplate = false)
    {
        var go = new GameObject(_host, src.name, src.hideInHierarchy, template: asTemplate) { tag = src.tag, layer = src.layer };
        go.activeSelfFlag = src.activeSelfFlag;
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = ComponentFactory.Create(c.GetType());
            copy.Bind(_host, go);
            go.components.Add(copy);
            if (copy is Behaviour b)
            {
                b.entryPoints = EntryPoints.For(b.GetType());
                b.enabled = ((Behaviour)c).enabled;
            }
            map[c] = copy;
        }
        if (!go.activeSelfFlag) go.activeInHierarchyFlag = false;
        foreach (var child in src.transform.children)
        {
            if (child.destroyed) continue;
            var cc = CloneTree(child.gameObject, map, asTemplate);
            cc.transform.SetParent(go.transform, false);
        }
        return go;
    }
}
