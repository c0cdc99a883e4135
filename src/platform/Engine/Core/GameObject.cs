/*
 * Holds a node's name, tag, active flags and components, and tells the host's registry and
 * lifecycle when they change. A new object that is no template enters a scene as a root and is
 * registered. AddComponent creates, binds and registers a component, and its handlers may run
 * before the call returns. Component lookups walk the list in attach order, skip destroyed entries
 * and reach other nodes through the transform, while the static lookups ask the current host's
 * registry.
 */
using System.Numerics;

namespace Countersteer.Engine;

/// <summary>A named node of the scene graph carrying a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private string _tag = "Untagged";
    /// <summary>
    /// Kept in attach order with the transform first; lookups return the first match, and handlers
    /// run in this order.
    /// </summary>
    internal readonly List<Component> components = new(4);
    internal bool activeSelfFlag = true;
    /// <summary>
    /// Caches the own flag combined with those of the ancestors. The lifecycle recomputes it, so
    /// code that changes activeSelfFlag must call RefreshHierarchyActive.
    /// </summary>
    internal bool activeInHierarchyFlag;
    internal Scene? sceneRef;
    /// <summary>Objects built for a template (resources) live outside every scene and never run.</summary>
    internal bool isTemplate;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(EngineHost.Current, name, hidden: false) { }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // Unless the host is suspended, each component wakes before the next is added, so its
        // Awake finds only the types listed before it.
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal GameObject(EngineHost host, string name, bool hidden, Scene? scene = null, bool template = false)
    {
        this.host = host;
        _name = name ?? "";
        hideInHierarchy = hidden;
        isTemplate = template;
        // Must exist before AddRoot and AddObject hand this object to the scene and the registry.
        transform = new Transform(host, this);
        components.Add(transform);
        if (!template)
        {
            sceneRef = scene ?? host.Scenes.SceneForNewObjects;
            sceneRef.AddRoot(this);
            activeInHierarchyFlag = true;
            host.Registry.AddObject(this);
        }
    }

    /// <summary>Creates an empty named object, optionally hidden from the hierarchy views.</summary>
    public static GameObject CreateEmpty(string name, bool hidden = false) => new(EngineHost.Current, name, hidden);

    public override string name
    {
        get => _name;
        set
        {
            value ??= "";
            if (value == _name) return;
            // Templates and destroyed objects are not registered, so for them only the field
            // changes. The registry gets both names so that it can move its entry.
            if (!isTemplate && !destroyed) host.Registry.Rename(this, _name, value);
            _name = value;
        }
    }

    public string tag
    {
        get => _tag;
        set
        {
            // Null and empty both become "Untagged", so the setter never stores an empty tag.
            value = string.IsNullOrEmpty(value) ? "Untagged" : value;
            if (value == _tag) return;
            if (!isTemplate && !destroyed) host.Registry.Retag(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string t) => _tag == t;

    public int layer { get; set; }

    public bool hideInHierarchy { get; set; }

    public Transform transform { get; }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;

    /// <summary>
    /// Asks the root, because a child's own sceneRef does not decide its scene; a root without one
    /// reports the template scene.
    /// </summary>
    public Scene scene => transform.root.gameObject.sceneRef ?? host.Scenes.TemplateScene;

    /// <summary>Sets the own active flag. Activation runs creation and enable handlers inside this call.</summary>
    public void SetActive(bool value)
    {
        if (destroyed || value == activeSelfFlag) return;
        // The own flag is stored even below an inactive parent; it then takes effect when the
        // parent becomes active.
        activeSelfFlag = value;
        if (isTemplate) return;
        host.Lifecycle.RefreshHierarchyActive(this);
    }

    // --- Components

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{_name}'.");
        // Transform is refused because the constructor has already made the one this object uses.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        var c = ComponentFactory.Create(type);
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        // Binding, listing and registering come before ComponentAdded, which may run Awake at
        // once; Awake can then use gameObject and find its own component through GetComponent.
        c.Bind(host, this);
        components.Add(c);
        if (isTemplate) return;
        host.Registry.AddComponent(c);
        host.Lifecycle.ComponentAdded(c);
    }

    /// <summary>
    /// The lifecycle calls this for a single component after its destroy handler has run.
    /// Destroying a whole object unregisters the components directly and leaves this list as it is.
    /// </summary>
    internal void Detach(Component c)
    {
        components.RemoveReference(c);
        host.Registry.RemoveComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // When the result is false the component is null, although its type does not say so.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Searches depth-first, own components before those of the children. Without includeInactive,
    /// an inactive object hides its whole subtree, and calling this on one gives null.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to the caller's list in the same depth-first order, so the recursion needs only one
    /// list for the whole tree.
    /// </summary>
    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) into.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>The object's path from its root ("Canvas/Panel/Button"), for messages that name it.</summary>
    public string path
    {
        get
        {
            var t = transform;
            var text = name;
            for (var p = t.parent; p is not null; p = p.parent) text = p.gameObject.name + "/" + text;
            return text;
        }
    }

    /// <summary>
    /// Starts at this object, not at its parent, and pays no heed to active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls the named method on every component of this object (not its children) that has one.</summary>
    public void SendMessage(string methodName, object? value = null) =>
        host.Messages.Send(this, methodName, value);

    // --- Lookups across loaded scenes

    /// <summary>An active object by name (or by a path "Root/Child") in any loaded scene, kept objects included.</summary>
    public static GameObject? Find(string name) => EngineHost.Current.Registry.FindByName(name);

    public static GameObject? FindWithTag(string tag) => EngineHost.Current.Registry.FindByTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineHost.Current.Registry.FindAllByTag(tag);

    /// <summary>Creates a primitive-free empty object at a pose; convenience for code-built scenes.</summary>
    public static GameObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        // Set after parenting, so the assignment is made with the final parent in place.
        go.transform.position = position;
        return go;
    }
}
