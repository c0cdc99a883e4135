/*
 * Converts YAML nodes to .NET values by the ValueKind of the field type and stores them by
 * reflection. SetFields is the entry for a whole mapping; it and the public Read lead to the
 * private Read, whose switch hands nested data, lists and events to methods that call back into
 * it. A value that does not fit raises a ValueProblem, and the levels it passes on the way out put
 * their index or field name in front of its path, until SetFields turns it into a file error.
 * Callers of the public Read must catch ValueProblem themselves.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Reads field values from YAML nodes into components, data assets and nested data.</summary>
internal sealed class ValueReader
{
    private const string ResourcePrefix = "res:";
    private readonly EngineHost _host;
    private readonly YamlFile _file;
    private readonly ObjectScope? _scope;

    /// <param name="scope">Objects paths can name; null for data assets, which can only name resources.</param>
    public ValueReader(EngineHost host, YamlFile file, ObjectScope? scope)
    {
        _host = host;
        _file = file;
        _scope = scope;
    }

    /// <summary>Sets the fields a mapping names; <paramref name="owner"/> is where relative paths start.</summary>
    public void SetFields(object target, MapNode fields, GameObject? owner, string? skipKey = null)
    {
        var type = target.GetType();
        foreach (var (keyNode, valueNode) in fields.Pairs)
        {
            var name = _file.Scalar(keyNode, "field name");
            // Lets a caller pass over one key that is not a field, without the unknown-field
            // error.
            if (name == skipKey) continue;
            try
            {
                // Handled before the field lookup, so for a Behaviour this key sets its enabled
                // member and never a field found by name.
                if (name == "enabled" && target is Behaviour behaviour)
                {
                    behaviour.enabled = ReadBool(valueNode);
                    continue;
                }
                var field = ValueKinds.Field(type, name) ?? throw _file.Error(keyNode, $"unknown field '{name}' of {type.Name}");
                var kind = ValueKinds.Of(field.FieldType);
                // Kinds filled in place start from the current value, so that what the mapping
                // leaves out stays as it was.
                var existing = NeedsExisting(kind) ? field.GetValue(target) : null;
                var value = Read(valueNode, field.FieldType, kind, existing, owner);
                CheckBound(field, value, valueNode);
                field.SetValue(target, value);
            }
            catch (ValueProblem p)
            {
                // A problem two levels down reads, for example, "field 'waves[2].radius' of
                // Spawner", because the path was collected on the way out.
                throw _file.Error(p.Node, $"field '{name}{p.Path}' of {type.Name}: {p.Detail}");
            }
        }
    }

    /// <summary>A field marked <see cref="MaxCount"/> takes no value below 0 or over its bound.</summary>
    private static void CheckBound(System.Reflection.FieldInfo field, object? value, DataNode node)
    {
        // Both ends are allowed: with a bound of 8, a list of 8 passes and 9 fails, and a number
        // may run from 0 to 8. Null passes unchecked. A value that is neither a collection nor
        // convertible to a number makes Convert throw.
        var bound = ValueKinds.MaxCountOf(field);
        if (bound is null || value is null) return;
        if (value is ICollection items)
        {
            if (items.Count > bound.Value) throw new ValueProblem(node, $"{items.Count} items, more than {bound.Value}");
            return;
        }
        double v = Convert.ToDouble(value, CultureInfo.InvariantCulture);
        if (v < 0 || v > bound.Value)
            throw new ValueProblem(node, $"{((ScalarNode)node).Value} is outside 0–{bound.Value}");
    }

    /// <summary>
    /// For a class or an event the current object itself is edited; for a struct GetValue returns a
    /// boxed copy, which counts only once SetValue writes it back.
    /// </summary>
    private static bool NeedsExisting(ValueKind k) => k is ValueKind.Event or ValueKind.DataClass or ValueKind.DataStruct;

    public object? Read(DataNode node, Type type, object? existing, GameObject? owner) =>
        Read(node, type, ValueKinds.Of(type), existing, owner);

    /// <summary>
    /// The kind is passed in so that lists and arrays classify their element type once. Null
    /// depends on the kind: text becomes empty, a list or array has no items, a reference or data
    /// class is null, and numbers, booleans and structs are refused.
    /// </summary>
    private object? Read(DataNode node, Type type, ValueKind kind, object? existing, GameObject? owner)
    {
        switch (kind)
        {
            case ValueKind.String: return YamlFile.IsNull(node) ? "" : Text(node, "text");
            case ValueKind.Bool: return ReadBool(node);
            case ValueKind.Integer: return ReadInteger(node, type);
            case ValueKind.Single: return ReadSingle(node);
            case ValueKind.Double: return ReadNumber(node);
            case ValueKind.Enum: return ReadEnum(node, type);
            case ValueKind.Vector2: { var v = Floats(node, 2, "[x, y]"); return new Vector2(v[0], v[1]); }
            case ValueKind.Vector3: return ReadVector3(node);
            case ValueKind.Vector4: { var v = Floats(node, 4, "[x, y, z, w]"); return new Vector4(v[0], v[1], v[2], v[3]); }
            // A quaternion is written as three Euler angles; four components are refused by the
            // length check.
            case ValueKind.Quaternion: return Quat.Euler(ReadVector3(node, "Euler angles [x, y, z]"));
            case ValueKind.Color: return ReadColor(node);
            case ValueKind.Array: return ReadArray(node, type.GetElementType()!, owner);
            case ValueKind.List: return ReadList(node, type, owner);
            case ValueKind.Event: return ReadEvent(node, type, existing, owner);
            case ValueKind.Binding: return ReadBinding(node, owner);
            case ValueKind.DataClass: return YamlFile.IsNull(node) ? null : ReadData(node, type, existing, owner);
            case ValueKind.DataStruct: return ReadData(node, type, existing, owner);
            case ValueKind.GameObject:
            case ValueKind.Transform:
            case ValueKind.Component:
            case ValueKind.AnyObject:
            case ValueKind.Resource:
                return ReadReference(node, type, kind, owner);
            default:
                throw new ValueProblem(node, $"fields of type {type.Name} cannot be set from content files");
        }
    }

    // --- Plain values

    private static string Text(DataNode node, string expected) =>
        node is ScalarNode s ? s.Value : throw new ValueProblem(node, $"expected {expected}, got {YamlFile.Describe(node)}");

    /// <summary>
    /// Accepts just the two words, in any letter case; 1, yes or on are refused.
    /// </summary>
    private static bool ReadBool(DataNode node)
    {
        var s = Text(node, "true or false");
        if (string.Equals(s, "true", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(s, "false", StringComparison.OrdinalIgnoreCase)) return false;
        throw new ValueProblem(node, $"expected true or false, got '{s}'");
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal sign whatever the machine's settings. NaN
    /// and infinity parse as doubles, and so does an overflow such as 1e999, which becomes
    /// infinity; the finite check refuses them.
    /// </summary>
    private static double ReadNumber(DataNode node)
    {
        var s = Text(node, "a number");
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
            throw new ValueProblem(node, $"expected a number, got '{s}'");
        if (!double.IsFinite(d)) throw new ValueProblem(node, $"expected a finite number, got '{s}'");
        return d;
    }

    private static float ReadSingle(DataNode node)
    {
        double d = ReadNumber(node);
        // Tested before the cast, which would quietly turn 1e39 into infinity.
        if (Math.Abs(d) > float.MaxValue) throw new ValueProblem(node, $"{((ScalarNode)node).Value} is out of range for a 32-bit number");
        return (float)d;
    }

    /// <summary>
    /// Goes through decimal because double cannot hold the large 64-bit values exactly. '3.0' and
    /// '1e3' count as whole, '2.5' does not. ChangeType checks the range, so 300 for a byte
    /// overflows and is reported, and the result is boxed as exactly the field's type.
    /// </summary>
    private static object ReadInteger(DataNode node, Type type)
    {
        var s = Text(node, "a whole number");
        if (!decimal.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || decimal.Truncate(d) != d)
            throw new ValueProblem(node, $"expected a whole number, got '{s}'");
        try
        {
            return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new ValueProblem(node, $"{s} is out of range for {type.Name}");
        }
    }

    private static object ReadEnum(DataNode node, Type type)
    {
        var s = Text(node, "a name");
        // TryParse also takes digits, and would accept a number no member has; IsNamed filters
        // those out.
        if (Enum.TryParse(type, s, ignoreCase: false, out var value) && IsNamed(type, value!)) return value!;
        throw new ValueProblem(node, $"expected one of {string.Join(", ", Enum.GetNames(type))}, got '{s}'");
    }

    /// <summary>A named value, or for a flags enum a combination of named values; not any number.</summary>
    private static bool IsNamed(Type type, object value)
    {
        if (Enum.IsDefined(type, value)) return true;
        if (!type.IsDefined(typeof(FlagsAttribute), false)) return false;
        // Collects the bits of the named members and refuses a value with others. With members 1,
        // 2 and 4 the mask is 7: 5 has nothing outside it and passes, 8 does not.
        ulong bits = Convert.ToUInt64(value, CultureInfo.InvariantCulture), named = 0;
        foreach (var v in Enum.GetValues(type)) named |= Convert.ToUInt64(v, CultureInfo.InvariantCulture);
        return (bits & ~named) == 0;
    }

    public static Vector3 ReadVector3(DataNode node, string expected = "[x, y, z]")
    {
        var v = Floats(node, 3, expected);
        return new Vector3(v[0], v[1], v[2]);
    }

    private static float[] Floats(DataNode node, int count, string expected)
    {
        if (node is not ListNode seq || seq.Items.Count != count)
            throw new ValueProblem(node, $"expected {expected}, got {YamlFile.Describe(node)}");
        var result = new float[count];
        for (int i = 0; i < count; i++) result[i] = ReadSingle(seq.Items[i]);
        return result;
    }

    private static Color ReadColor(DataNode node)
    {
        if (node is ListNode { Items.Count: 3 or 4 } seq)
        {
            var c = new float[4];
            // Alpha is 1 unless a fourth number replaces it.
            c[3] = 1f;
            for (int i = 0; i < seq.Items.Count; i++) c[i] = ReadSingle(seq.Items[i]);
            return new Color(c[0], c[1], c[2], c[3]);
        }
        if (node is ScalarNode { Value: { } s } && s.StartsWith('#') && (s.Length == 7 || s.Length == 9)
            && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
        {
            // Six digits get an opaque alpha appended: #FF8000 becomes FF8000FF, which splits into
            // 255, 128, 0 and 255.
            if (s.Length == 7) hex = (hex << 8) | 0xFF;
            return Color.FromBytes((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
        }
        throw new ValueProblem(node, $"expected [r, g, b], [r, g, b, a] or \"#RRGGBB[AA]\", got {YamlFile.Describe(node)}");
    }

    // --- Collections and nested data

    private ListNode? Items(DataNode node)
    {
        // Null means no list; callers turn it into an empty collection or an event without
        // bindings.
        if (YamlFile.IsNull(node)) return null;
        return node as ListNode ?? throw new ValueProblem(node, $"expected a list, got {YamlFile.Describe(node)}");
    }

    private Array ReadArray(DataNode node, Type elementType, GameObject? owner)
    {
        var items = Items(node);
        // A new array replaces the field's old one, so content does not merge with defaults. With
        // null items the length is 0 and the loop does not run.
        var array = Array.CreateInstance(elementType, items?.Items.Count ?? 0);
        var kind = ValueKinds.Of(elementType);
        for (int i = 0; i < array.Length; i++)
            array.SetValue(Element(items!.Items[i], elementType, kind, i, owner), i);
        return array;
    }

    private IList ReadList(DataNode node, Type listType, GameObject? owner)
    {
        var items = Items(node);
        var elementType = listType.GetGenericArguments()[0];
        var kind = ValueKinds.Of(elementType);
        // The number picks the List constructor that takes a capacity, so the list starts empty
        // and grows by Add.
        var list = (IList)Activator.CreateInstance(listType, items?.Items.Count ?? 0)!;
        for (int i = 0; i < (items?.Items.Count ?? 0); i++)
            list.Add(Element(items!.Items[i], elementType, kind, i, owner));
        return list;
    }

    /// <summary>
    /// Elements start with no existing value, so nested data is newly made. On failure the index
    /// goes in front of the path: '.radius' from SetNested becomes '[2].radius' for the third item.
    /// </summary>
    private object? Element(DataNode node, Type type, ValueKind kind, int index, GameObject? owner)
    {
        try
        {
            return Read(node, type, kind, null, owner);
        }
        catch (ValueProblem p)
        {
            throw new ValueProblem(p.Node, p.Detail, $"[{index}]{p.Path}");
        }
    }

    /// <summary>A nested [Serializable] class or struct: a mapping of its fields, or a struct's fields in order as a list.</summary>
    private object ReadData(DataNode node, Type type, object? existing, GameObject? owner)
    {
        // A struct lives in a box here, so the reflective writes below change that one box and the
        // caller must store the returned object. Without an existing value a new instance is made,
        // through a non-public constructor if need be.
        var target = existing ?? Activator.CreateInstance(type, nonPublic: true)!;
        var fields = SerializedFields.Of(type);
        // The short list form fills fields in the order SerializedFields.Of gives, so a change to
        // that order changes what existing files mean. The counts must match; a class has to use a
        // mapping.
        if (node is ListNode seq && type.IsValueType)
        {
            if (seq.Items.Count != fields.Length)
                throw new ValueProblem(node, $"expected {fields.Length} values ({string.Join(", ", fields.Select(SerializedFields.KeyOf))}), got {seq.Items.Count}");
            for (int i = 0; i < fields.Length; i++) SetNested(target, fields[i], seq.Items[i], owner);
            return target;
        }
        if (node is not MapNode map)
            throw new ValueProblem(node, $"expected a mapping of {type.Name} fields, got {YamlFile.Describe(node)}");
        foreach (var (keyNode, valueNode) in map.Pairs)
        {
            var name = Text(keyNode, "a field name");
            var field = ValueKinds.Field(type, name) ?? throw new ValueProblem(keyNode, $"unknown field '{name}' of {type.Name}");
            SetNested(target, field, valueNode, owner);
        }
        return target;
    }

    /// <summary>
    /// Does for a nested field what SetFields does for an outer one, but rethrows the problem with
    /// the field's key in front of the path, since the outermost level is where the file error is
    /// made.
    /// </summary>
    private void SetNested(object target, System.Reflection.FieldInfo field, DataNode node, GameObject? owner)
    {
        var kind = ValueKinds.Of(field.FieldType);
        try
        {
            var value = Read(node, field.FieldType, kind, NeedsExisting(kind) ? field.GetValue(target) : null, owner);
            CheckBound(field, value, node);
            field.SetValue(target, value);
        }
        catch (ValueProblem p)
        {
            throw new ValueProblem(p.Node, p.Detail, $".{SerializedFields.KeyOf(field)}{p.Path}");
        }
    }

    // --- Events

    private object ReadEvent(DataNode node, Type type, object? existing, GameObject? owner)
    {
        var evt = existing ?? Activator.CreateInstance(type)!;
        var list = (List<EventBinding>)ValueKinds.BindingList(type).GetValue(evt)!;
        // The event object is kept and its bindings replaced, so null or an empty list in the file
        // leaves it with none.
        list.Clear();
        var items = Items(node);
        if (items is null) return evt;
        for (int i = 0; i < items.Items.Count; i++)
        {
            try
            {
                list.Add(ReadBinding(items.Items[i], owner));
            }
            catch (ValueProblem p)
            {
                throw new ValueProblem(p.Node, p.Detail, $"[{i}]{p.Path}");
            }
        }
        return evt;
    }

    /// <summary>{target: PATH, component: TYPE, method: NAME, int|float|string|bool|object: ARGUMENT}</summary>
    private EventBinding ReadBinding(DataNode node, GameObject? owner)
    {
        if (node is not MapNode map)
            throw new ValueProblem(node, $"expected a binding {{target, component, method, argument}}, got {YamlFile.Describe(node)}");
        var binding = new EventBinding();
        DataNode? targetNode = null, methodNode = null, argumentNode = null;
        // Without a component key the method is looked up on GameObject itself.
        Type receiver = typeof(GameObject);
        // Keys may come in any order, so checks that need several of them wait until after the
        // loop.
        foreach (var (keyNode, valueNode) in map.Pairs)
        {
            var key = Text(keyNode, "a binding key");
            switch (key)
            {
                case "target":
                    targetNode = valueNode;
                    binding.target = (GameObject?)ReadReference(valueNode, typeof(GameObject), ValueKind.GameObject, owner);
                    break;
                case "component":
                    var typeName = Text(valueNode, "a component type");
                    receiver = ContentTypes.Find(typeName, out var problem) ?? throw new ValueProblem(valueNode, problem!);
                    if (!typeof(Component).IsAssignableFrom(receiver)) throw new ValueProblem(valueNode, $"'{typeName}' is not a component");
                    binding.component = typeName.Contains('.') ? receiver.FullName! : receiver.Name;
                    break;
                case "method":
                    methodNode = valueNode;
                    binding.method = Text(valueNode, "a method name");
                    break;
                case "int" or "float" or "string" or "bool" or "object":
                    if (argumentNode is not null) throw new ValueProblem(keyNode, "a binding takes at most one argument");
                    argumentNode = valueNode;
                    ReadArgument(binding, key, valueNode, owner);
                    break;
                default:
                    throw new ValueProblem(keyNode, $"unknown binding key '{key}' (expected target, component, method, int, float, string, bool or object)");
            }
        }
        // A target written as null is reported at its own node, a missing one at the binding.
        if (targetNode is null || binding.target is null) throw new ValueProblem(targetNode ?? node, "a binding needs a target object");
        if (methodNode is null || binding.method.Length == 0) throw new ValueProblem(node, "a binding needs a method");
        if (receiver != typeof(GameObject))
        {
            // Name the component's own type, which is what the call looks up when the event fires.
            var component = binding.target.GetComponent(receiver) ?? throw new ValueProblem(targetNode, $"'{binding.target.name}' has no {receiver.Name}");
            receiver = component.GetType();
            if (!binding.component.Contains('.')) binding.component = receiver.Name;
        }
        // Checking now reports a misspelt method with its line while loading, not when the event
        // fires.
        if (!ValueKinds.HasBindableMethod(receiver, binding.method))
            throw new ValueProblem(methodNode, $"{receiver.Name} has no public method '{binding.method}' taking at most one argument");
        return binding;
    }

    /// <summary>
    /// Sets the argument kind and the one slot that goes with it; the other slots keep their
    /// defaults. ReadBinding has already limited the key, so default stands for 'object'.
    /// </summary>
    private void ReadArgument(EventBinding binding, string key, DataNode node, GameObject? owner)
    {
        switch (key)
        {
            case "int": binding.argument = BindingArgument.Int; binding.intArgument = (int)ReadInteger(node, typeof(int)); break;
            case "float": binding.argument = BindingArgument.Float; binding.floatArgument = ReadSingle(node); break;
            case "string": binding.argument = BindingArgument.String; binding.stringArgument = Text(node, "text"); break;
            case "bool": binding.argument = BindingArgument.Bool; binding.boolArgument = ReadBool(node); break;
            default:
                binding.argument = BindingArgument.Object;
                binding.objectArgument = (EngineObject?)ReadReference(node, typeof(EngineObject), ValueKind.AnyObject, owner);
                break;
        }
    }

    // --- References

    /// <summary>
    /// "res:PATH" names a resource; otherwise an object path, with ":Type" for a component on that object.
    /// A component field given a bare path takes the object's first component of the field's type.
    /// </summary>
    private object? ReadReference(DataNode node, Type type, ValueKind kind, GameObject? owner)
    {
        // Null clears the reference and is not an error, whatever the kind.
        if (YamlFile.IsNull(node)) return null;
        var text = Text(node, "a reference");
        // Tested before the colon is searched for, as the prefix contains one itself.
        if (text.StartsWith(ResourcePrefix, StringComparison.Ordinal)) return ReadResource(node, text[ResourcePrefix.Length..], type, kind);
        if (kind == ValueKind.Resource) throw new ValueProblem(node, $"expected a resource reference \"res:PATH\", got '{text}'");
        if (_scope is null) throw new ValueProblem(node, $"a data asset can refer only to resources (\"res:PATH\"), got '{text}'");

        string path = text;
        Type? componentType = null;
        // With an owner named Wall, '../Door:Light' splits into the path '../Door', its sibling,
        // and the component type Light.
        int colon = text.LastIndexOf(':');
        if (colon >= 0)
        {
            path = text[..colon];
            var typeName = text[(colon + 1)..];
            componentType = ContentTypes.Find(typeName, out var problem) ?? throw new ValueProblem(node, problem!);
            if (!typeof(Component).IsAssignableFrom(componentType)) throw new ValueProblem(node, $"'{typeName}' is not a component");
        }
        // Relative paths need an owner; without one Find returns null and the error names the
        // path.
        var go = _scope.Find(path, owner) ?? throw new ValueProblem(node, $"no object at '{path}'");
        if (componentType is null)
        {
            return kind switch
            {
                ValueKind.GameObject or ValueKind.AnyObject => go,
                ValueKind.Transform => go.transform,
                _ => go.GetComponent(type) ?? throw new ValueProblem(node, $"'{path}' has no {type.Name}"),
            };
        }
        // A component cannot stand in a GameObject field. The other kinds go on to the instance
        // test, so ':Camera' in a field of type Light is refused there.
        if (kind == ValueKind.GameObject) throw new ValueProblem(node, $"expected an object path, got the component reference '{text}'");
        var component = go.GetComponent(componentType) ?? throw new ValueProblem(node, $"'{path}' has no {componentType.Name}");
        if (!type.IsInstanceOfType(component)) throw new ValueProblem(node, $"{componentType.Name} is not a {type.Name}");
        return component;
    }

    private object ReadResource(DataNode node, string path, Type type, ValueKind kind)
    {
        var asset = _host.Resources.Load(path) ?? throw new ValueProblem(node, $"no resource '{path}'");
        if (asset is GameObject template)
        {
            // A template resource can fill a Transform or component field from its root object;
            // for other kinds the template itself must fit the field's type.
            if (kind == ValueKind.Transform) return template.transform;
            if (kind == ValueKind.Component)
                return template.GetComponent(type) ?? throw new ValueProblem(node, $"template '{path}' has no {type.Name} on its root");
        }
        if (!type.IsInstanceOfType(asset)) throw new ValueProblem(node, $"resource '{path}' is a {asset.GetType().Name}, not a {type.Name}");
        return asset;
    }
}
