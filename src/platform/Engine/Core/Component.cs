/*
 * Base for everything attached to a GameObject. Bind ties a component to its host and owner, and
 * nearly all other members forward to that owner, so they throw until Bind has run. Tag and name
 * therefore belong to the object and are shared by all its components.
 */
using System.Runtime.CompilerServices;

namespace Countersteer.Engine;

/// <summary>Something attached to a GameObject.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>
    /// Call this before using the component; Cloner does so right after creating a copy and before
    /// adding it to the owner's list.
    /// </summary>
    internal void Bind(EngineHost h, GameObject owner)
    {
        host = h;
        _gameObject = owner;
    }

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => gameObject.transform;

    public override string name
    {
        // Falls back to the type name while unbound, so ToString works even then; the setter
        // throws instead.
        get => _gameObject?.name ?? GetType().Name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void SendMessage(string methodName, object? value = null) => gameObject.SendMessage(methodName, value);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>
    /// A scene reference this component cannot work without: returns it when set and alive, else throws
    /// <see cref="MissingReferenceException"/> naming the component, the field and the object path.
    /// </summary>
    protected T Required<T>(T? value, [CallerArgumentExpression(nameof(value))] string field = "") where T : class
    {
        // An EngineObject is tested through its own conversion to bool, which also catches a
        // destroyed object that is not null. Other values, such as a plain class behind an
        // interface, are only checked for null. The compiler fills in field from the argument's
        // text, so Required(hinge) reports "hinge is not set."
        if (value is EngineObject o ? o : value is not null) return value!;
        string problem = value is null ? "is not set" : "points at a destroyed object";
        throw new MissingReferenceException($"{GetType().Name} on '{gameObject.path}': {field} {problem}.");
    }
}
