/*
 * Copies a GameObject with its components and children. Both entry points work in two passes:
 * CloneTree creates the objects and records each source and its copy in a map, then FieldCopier
 * fills the component fields using that map. Instantiate suspends the lifecycle around this and
 * afterwards registers and activates the clone, while CloneForBuild leaves activation to its
 * caller.
 */
namespace Countersteer.Engine;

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
        // Keeps the lifecycle suspended until every object exists and has its fields and
        // placement; the finally block resumes it even if copying throws.
        lifecycle.Suspend();
        GameObject clone;
        try
        {
            clone = CloneTree(sourceRoot, map);
            var copier = new FieldCopier(map);
            // Needs the finished map, so that a field pointing at a later sibling can already be
            // matched to its copy. Transforms are left out because CloneTree sets their local
            // values and SetParent their links.
            foreach (var (from, to) in map)
                if (from is Component fc && fc is not Transform) copier.CopyFields(fc, to);
            // Only copies of live objects get the suffix: a live "Cone" gives "Cone(Clone)", a
            // template "Cone" gives "Cone".
            if (!sourceRoot.isTemplate) clone.name = sourceRoot.name + "(Clone)";
            // A given position is assigned in world space just below, so there is no world
            // placement to keep while parenting.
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
        // When a component was passed in, the caller gets the matching component on the clone, not
        // its GameObject.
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
        // Copies that become part of another template stay out of the registry.
        if (!asTemplate)
            foreach (var (_, to) in map)
                if (to is Component c and not Transform) _host.Registry.AddComponent(c);
        return clone;
    }

    /// <summary>
    /// Recursive: each call copies one object, then attaches the copies of its children. Destroyed
    /// components and children are skipped and get no map entry.
    /// </summary>
    private GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map, bool asTemplate = false)
    {
        var go = new GameObject(_host, src.name, src.hideInHierarchy, template: asTemplate) { tag = src.tag, layer = src.layer };
        go.activeSelfFlag = src.activeSelfFlag;
        map[src] = go;
        // The new GameObject already has its own Transform, so it is paired by hand and the loop
        // below skips Transforms.
        map[src.transform] = go.transform;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = ComponentFactory.Create(c.GetType());
            // Must come before enabled is set below, because that setter reads the host and
            // gameObject.
            copy.Bind(_host, go);
            go.components.Add(copy);
            if (copy is Behaviour b)
            {
                b.entryPoints = EntryPoints.For(b.GetType());
                // A new behaviour starts enabled, so the setter does something only when the
                // source is disabled.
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
