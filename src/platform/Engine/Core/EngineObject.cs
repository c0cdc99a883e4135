using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Base of every scene object and component. <c>==</c>, <c>!=</c> and the bool conversion mean "alive":
/// a destroyed instance compares equal to null, so references kept across scene loads read as none.
/// <see cref="Equals(object?)"/> and <see cref="GetHashCode"/> are identity, so objects behave in sets and
/// dictionaries. <c>??</c> and <c>?.</c> test only for null: write <c>a.Alive() ?? b</c>, and use
/// <see cref="Component.Required{T}"/> for a scene reference that must be set.
/// </summary>
public abstract class EngineObject
{
    // Only for objects made where no host runs (none in the game); everything else numbers per host, so a
    // host's ids, hashes and lookup order are the same run after run, whatever other hosts do at the same time.
    private static int s_hostlessId = int.MinValue / 2;
    internal EngineHost host = null!;
    internal bool destroyed;
    internal bool destroyPending;

    private protected EngineObject()
    {
        instanceId = EngineHost.CurrentOrNull is { } h ? h.NextObjectId() : Interlocked.Increment(ref s_hostlessId);
    }

    /// <summary>Unique within its host, also the creation order used for deterministic lookups.</summary>
    public int instanceId { get; }

    public abstract string name { get; set; }

    /// <summary>True once destroyed; such a reference compares equal to null.</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || a.destroyed;
        bool bNone = b is null || b.destroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    // --- Scene-graph services reachable from every component, as the game's code expects them.

    /// <summary>Destroys an object or component at the end of the current frame (or after a delay in game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        obj.host.Lifecycle.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running disable and destroy handlers inside the call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.host.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (or the root of a component's object) across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject
            ?? throw new ArgumentException("DontDestroyOnLoad needs a GameObject or a Component.", nameof(obj));
        go.host.Scenes.Keep(go.transform.root.gameObject);
    }

    public static T Instantiate<T>(T original) where T : EngineObject =>
        original.host.Cloner.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        original.host.Cloner.Instantiate(original, parent, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : EngineObject =>
        original.host.Cloner.Instantiate(original, parent, null, null, instantiateInWorldSpace);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        original.host.Cloner.Instantiate(original, null, position, rotation, true);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        original.host.Cloner.Instantiate(original, parent, position, rotation, true);

    /// <summary>First active, enabled component of type T in scene order (scenes in load order, objects depth-first).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineHost.Current.Registry.FindFirst<T>(includeInactive);

    public static T? FindFirstObjectByType<T>() where T : class => FindObjectOfType<T>();

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineHost.Current.Registry.FindAll<T>(includeInactive);
}
