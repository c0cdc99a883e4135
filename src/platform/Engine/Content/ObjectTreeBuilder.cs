
/*
 * Turns a parsed file into GameObjects in two passes that share the state of one builder.
 * BuildEntry walks the nodes recursively, makes the objects and their components, and queues field
 * mappings in _fields; ApplyFields then hands the queue to the ValueReader, which resolves object
 * paths through the same _scope that BuildEntry filled with roots. BuildScene and BuildTemplate
 * both run inside AtLine, so steps move _line forward before work that may throw. Neither _fields
 * nor _scope is cleared after a build, so use one builder for one scene or one template.
 */
namespace Countersteer.Engine;

/// <summary>
/// Builds the object tree of a scene or template file. Objects, components and template instances are made
/// first; field values are set once the whole tree exists, so references may point anywhere in the file.
/// </summary>
internal sealed class ObjectTreeBuilder
{
    private readonly EngineHost _host;
    private readonly YamlFile _file;
    private readonly bool _template;
    private readonly ObjectScope _scope = new();
    private readonly ValueReader _values;
    private readonly List<(object target, MapNode fields, GameObject owner)> _fields = new();
    // The line being built, so that a fault the builder does not expect still names its place.
    private int _line = 1;

    /// <param name="template">Build template objects (resources) rather than objects of the scene being built.</param>
    public ObjectTreeBuilder(EngineHost host, YamlFile file, bool template)
    {
        _host = host;
        _file = file;
        _template = template;
        _values = new ValueReader(host, file, _scope);
    }

    /// <summary>A scene file: a mapping with the list of root objects under "objects".</summary>
    public void BuildScene() => AtLine(BuildSceneTree);

    /// <summary>
    /// Runs a build step and gives an unexpected exception a file position taken from _line. A
    /// ContentException already names its place and passes unchanged, as does running out of
    /// memory.
    /// </summary>
    private void AtLine(Action build)
    {
        try
        {
            build();
        }
        catch (Exception e) when (e is not ContentException and not OutOfMemoryException)
        {
            throw new ContentException(_file.DisplayPath, _line, $"{e.GetType().Name}: {e.Message}");
        }
    }

    private void BuildSceneTree()
    {
        var root = _file.Root is null ? null : _file.Mapping(_file.Root, "a scene file");
        DataNode? objects = null;
        if (root is not null)
        {
            foreach (var (k, v) in root.Pairs)
            {
                var key = _file.Scalar(k, "a scene key");
                if (key != "objects") throw _file.Error(k, $"unknown scene key '{key}' (a scene file holds 'objects')");
                objects = v;
            }
        }
        if (objects is null || YamlFile.IsNull(objects)) throw _file.Error(root ?? (DataNode)new ScalarNode("", plain: true, line: 1), "a scene file needs an 'objects' list");
        foreach (var entry in _file.Sequence(objects, "objects").Items) BuildEntry(entry, null, null);
        ApplyFields();
    }

    /// <summary>A template file's root object; its name defaults to the file's name.</summary>
    /// <param name="built">Called once the objects exist, before their fields are set.</param>
    public GameObject BuildTemplate(DataNode entry, string defaultName, Action<GameObject> built)
    {
        GameObject? root = null;
        AtLine(() =>
        {
            root = BuildEntry(entry, null, defaultName);
            // The caller gets the root before field values are read, which matters because reading
            // a value can load further resources, and those may lead back to this template.
            built(root);
            ApplyFields();
        });
        return root!;
    }

    private void ApplyFields()
    {
        // A later mapping for the same target overwrites what an earlier one set. Nothing may be
        // added to _fields during this loop, as a List throws when it changes while being
        // enumerated.
        foreach (var (target, fields, owner) in _fields)
        {
            _line = fields.Line;
            _values.SetFields(target, fields, owner);
        }
    }

    /// <summary>
    /// Makes one object and, by recursion, its children; a null parent marks a root. The
    /// defaultName reaches the root of a template, while children and scene roots get null and must
    /// bring their own name or a template.
    /// </summary>
    private GameObject BuildEntry(DataNode node, Transform? parent, string? defaultName)
    {
        _line = node.Line;
        var map = _file.Mapping(node, "an object");
        // The nodes are collected first and used afterwards, so the order of keys in the file does
        // not change the order of the steps below.
        DataNode? name = null, tag = null, layer = null, active = null, position = null, rotation = null, scale = null,
            components = null, children = null, template = null, overrides = null;
        foreach (var (k, v) in map.Pairs)
        {
            switch (_file.Scalar(k, "an object key"))
            {
                case "name": name = v; break;
                case "tag": tag = v; break;
                case "layer": layer = v; break;
                case "active": active = v; break;
                case "position": position = v; break;
                case "rotation": rotation = v; break;
                case "scale": scale = v; break;
                case "components": components = v; break;
                case "children": children = v; break;
                case "template": template = v; break;
                case "overrides": overrides = v; break;
                default:
                    throw _file.Error(k, $"unknown object key '{((ScalarNode)k).Value}' (expected name, tag, layer, active, position, rotation, scale, components, children, template, overrides)");
            }
        }

        GameObject go;
        if (template is not null)
        {
            var extra = tag ?? layer ?? components ?? children;
            if (extra is not null)
                throw _file.Error(extra, "a template instance takes only name, active, position, rotation, scale and overrides");
            go = Instance(template, parent);
            if (name is not null) go.name = _file.Scalar(name, "name");
        }
        else
        {
            if (overrides is not null) throw _file.Error(overrides, "overrides belong to a template instance");
            var objectName = name is not null ? _file.Scalar(name, "name") : defaultName ?? throw _file.Error(node, "an object needs a name");
            go = new GameObject(_host, objectName, hidden: false, template: _template);
            if (parent is not null) go.transform.SetParent(parent, false);
            if (tag is not null) go.tag = _file.Scalar(tag, "tag");
            if (layer is not null)
            {
                int value = Plain<int>(layer, "layer", go);
                if (value is < 0 or > 31) throw _file.Error(layer, $"layer of '{go.name}': {value} is not a layer (0–31)");
                go.layer = value;
            }
        }
        // Registered after the name is settled, since the scope files the root under the name it
        // has now. Children are left out: paths reach them through the root's transform.
        if (parent is null) _scope.AddRoot(go);

        var t = go.transform;
        // These values hold no object references, so they are read at once instead of queued.
        // Rotation is written as three Euler angles, which the reader turns into a quaternion.
        if (position is not null) t.localPosition = Plain<System.Numerics.Vector3>(position, "position", go);
        if (rotation is not null) t.localRotation = Plain<System.Numerics.Quaternion>(rotation, "rotation", go);
        if (scale is not null) t.localScale = Plain<System.Numerics.Vector3>(scale, "scale", go);
        if (components is not null) AddComponents(go, components);
        if (children is not null)
            foreach (var child in _file.Sequence(children, $"children of '{go.name}'").Items) BuildEntry(child, t, null);
        if (overrides is not null) Override(go, template!, overrides);
        if (active is not null) go.SetActive(Plain<bool>(active, "active", go));
        return go;
    }

    /// <summary>
    /// Reads a value that belongs to the object itself and turns a ValueProblem into a file error
    /// naming the object. T must match the type the reader boxes exactly, or the unboxing cast
    /// fails.
    /// </summary>
    private T Plain<T>(DataNode node, string what, GameObject go)
    {
        try
        {
            return (T)_values.Read(node, typeof(T), null, go)!;
        }
        catch (ValueProblem p)
        {
            throw _file.Error(p.Node, $"{what} of '{go.name}': {p.Detail}");
        }
    }

    private void AddComponents(GameObject go, DataNode node)
    {
        foreach (var item in _file.Sequence(node, $"components of '{go.name}'").Items)
        {
            // "- Type" or "- Type: {field: value, ...}"
            _line = item.Line;
            // For a bare '- Light' both nodes stay the item itself, which the ReferenceEquals test
            // below takes as 'no fields'. For '- Light: {range: 5}' they become the key and the
            // mapping.
            DataNode typeNode = item, fieldsNode = item;
            if (item is MapNode single)
            {
                if (single.Pairs.Count != 1)
                    throw _file.Error(item, $"a component of '{go.name}' is written 'Type: {{fields}}', one type per list item");
                (typeNode, fieldsNode) = single.Pairs[0];
            }
            var type = ComponentType(typeNode);
            var component = go.AddComponent(type);
            if (ReferenceEquals(fieldsNode, item) || YamlFile.IsNull(fieldsNode)) continue;
            _fields.Add((component, _file.Mapping(fieldsNode, $"fields of {type.Name}"), go));
        }
    }

    private Type ComponentType(DataNode node)
    {
        var name = _file.Scalar(node, "a component type");
        var type = ContentTypes.Find(name, out var problem) ?? throw _file.Error(node, problem!);
        if (type == typeof(Transform)) throw _file.Error(node, "every object has its Transform; set position, rotation and scale on the object");
        if (!typeof(Component).IsAssignableFrom(type)) throw _file.Error(node, $"'{name}' is not a component");
        if (type.IsAbstract) throw _file.Error(node, $"'{name}' is abstract");
        return type;
    }

    private GameObject Instance(DataNode templateNode, Transform? parent)
    {
        var path = _file.Scalar(templateNode, "template");
        var asset = _host.Resources.Load(path) ?? throw _file.Error(templateNode, $"no template resource '{path}'");
        if (asset is not GameObject { isTemplate: true } source)
            throw _file.Error(templateNode, $"resource '{path}' is a {asset.GetType().Name}, not a template");
        // Cloning a template whose fields are still being set would copy a half-filled object, so
        // a template that leads back to itself stops here.
        if (_host.Resources.Source is YamlResourceSource { } resources && resources.IsFilling(source))
            throw _file.Error(templateNode, $"template '{path}' is still being read here (a cycle through its references)");
        return _host.Cloner.CloneForBuild(source, parent, _template);
    }

    /// <summary>overrides: {Type: {fields}, "Child/Path:Type": {fields}} on the instance's own objects.</summary>
    private void Override(GameObject instance, DataNode templateNode, DataNode node)
    {
        var templateName = ((ScalarNode)templateNode).Value;
        foreach (var (keyNode, fieldsNode) in _file.Mapping(node, "overrides").Pairs)
        {
            var key = _file.Scalar(keyNode, "an override");
            // 'Arm/Hand:Light' splits at index 8 into the path 'Arm/Hand' and the type 'Light'.
            // Plain 'Light' has no colon, so the path is empty and the instance itself is the
            // target.
            int colon = key.LastIndexOf(':');
            var path = colon < 0 ? "" : key[..colon];
            var target = path.Length == 0 ? instance : instance.transform.Find(path)?.gameObject
                ?? throw _file.Error(keyNode, $"template '{templateName}' has no object '{path}'");
            var type = ContentTypes.Find(colon < 0 ? key : key[(colon + 1)..], out var problem) ?? throw _file.Error(keyNode, problem!);
            var component = target.GetComponent(type)
                ?? throw _file.Error(keyNode, $"'{(path.Length == 0 ? target.name : path)}' in template '{templateName}' has no {type.Name}");
            if (YamlFile.IsNull(fieldsNode)) continue;
            // Queued like ordinary fields, so it is applied after the clone exists and replaces
            // just the values it names. Relative paths start at the target, not at the instance's
            // root.
            _fields.Add((component, _file.Mapping(fieldsNode, $"override of {key}"), target));
        }
    }
}
