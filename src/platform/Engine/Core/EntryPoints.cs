/*
 * Works out by reflection which of Behaviour's handlers a type overrides, so that the lifecycle
 * adds a behaviour only to the per-frame lists it needs. For is the way in: it builds the flags at
 * the first request for a type and hands out the same instance afterwards, so callers must treat
 * the flags as read-only.
 */
using System.Reflection;

namespace Countersteer.Engine;

/// <summary>Which per-frame entry points a behaviour type overrides (found once per type).</summary>
internal sealed class EntryPoints
{
    /// <summary>
    /// Static, so hosts share it; the concurrent dictionary lets them look up types at the same
    /// time.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, EntryPoints> s_cache = new();

    public bool FixedUpdate, Update, LateUpdate, OnGUI, Pause, Focus;
    public bool TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit;

    public static EntryPoints For(Type t) => s_cache.GetOrAdd(t, static type => new EntryPoints
    {
        FixedUpdate = Overrides(type, "FixedUpdate"),
        Update = Overrides(type, "Update"),
        LateUpdate = Overrides(type, "LateUpdate"),
        OnGUI = Overrides(type, "OnGUI"),
        Pause = Overrides(type, "OnApplicationPause", typeof(bool)),
        Focus = Overrides(type, "OnApplicationFocus", typeof(bool)),
        TriggerEnter = Overrides(type, "OnTriggerEnter", typeof(Collider)),
        TriggerStay = Overrides(type, "OnTriggerStay", typeof(Collider)),
        TriggerExit = Overrides(type, "OnTriggerExit", typeof(Collider)),
        CollisionEnter = Overrides(type, "OnCollisionEnter", typeof(Collision)),
        CollisionStay = Overrides(type, "OnCollisionStay", typeof(Collision)),
        CollisionExit = Overrides(type, "OnCollisionExit", typeof(Collision)),
    });

    // Looked up by exact signature: a game type may add overloads of the same name.
    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        // GetBaseDefinition leads back to the first declaration, so an override inherited from a
        // class in between counts, while a "new" method of the same name does not.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
