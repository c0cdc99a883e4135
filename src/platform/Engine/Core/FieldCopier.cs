/*
 * Deep-copies serialised fields from one object to another. CopyFields passes each field value to
 * Copy, which recurses through arrays and lists and returns to CopyFields for nested data. Engine
 * references are looked up in the map, and those not found there are kept as they are. Copies of
 * plain data are not remembered, so data referred to from two fields becomes two separate copies.
 */
using System.Collections;

namespace Countersteer.Engine;

/// <summary>Copies serialised field values from a template to its instance, remapping references inside the copied tree.</summary>
internal sealed class FieldCopier
{
    /// <summary>
    /// A pair must be present before fields are copied, or references to that object keep pointing
    /// at the template.
    /// </summary>
    private readonly Dictionary<EngineObject, EngineObject> _map;

    public FieldCopier(Dictionary<EngineObject, EngineObject> map) => _map = map;

    public void CopyFields(object from, object to)
    {
        // Written characters are not a field: the copy takes them as the label's string.
        if (from is Text label) label.KeepAsString();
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
        // Comes before the general data case, so a type with its own rule is not copied field by
        // field.
        if (value is ICopyable copyable) return copyable.CopyWith(this);
        if (SerializedFields.IsSerializableData(t))
        {
            // The boxed value is returned as it is, because a new default instance would lose
            // contents that no serialised field carries.
            if (t.IsValueType && SerializedFields.Of(t).Length == 0) return value;
            var dst = t.IsValueType ? Activator.CreateInstance(t)! : Activator.CreateInstance(t, nonPublic: true)!;
            CopyFields(value, dst);
            return dst;
        }
        return value;
    }

    internal EngineObject? Remap(EngineObject? o) => o is not null && _map.TryGetValue(o, out var m) ? m : o;
}
