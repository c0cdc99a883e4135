/*
 * Keeps three records in step: each collider's owner, each rigid body's attached list, and the
 * listener on each transform. Enabling or rehoming does not build shapes here; it marks the body,
 * or the collider when static, as dirty. Disabling a body takes it out of the simulation but
 * leaves its colliders attached, while removal hands them to the next body above or makes them
 * static. FindOwner decides ownership throughout, from the component lists and not from what is
 * enabled.
 */
using Jitter2.Dynamics;

namespace Countersteer.Engine;

/// <summary>
/// Brings colliders and rigid bodies into the simulation and out of it as the components are enabled, disabled
/// and removed, and keeps each collider with the nearest rigid body on its object or above it.
/// </summary>
internal sealed class BodyRegistry
{
    private readonly PhysicsWorld _physics;
    private readonly List<Rigidbody> _bodies = new();

    public BodyRegistry(PhysicsWorld physics) => _physics = physics;

    /// <summary>Rigid bodies now in the world, in the order they came.</summary>
    public List<Rigidbody> Bodies => _bodies;

    public void ColliderEnabled(Collider c)
    {
        _ = _physics.World;
        _physics.Layers.AssignId(c);
        c.Registering();
        c.registered = true;
        Link(c.transform).colliders.Add(c);
        var owner = FindOwner(c);
        c.owner = owner;
        // An owned collider marks its body dirty, while a static one has no body to stand for it
        // and is marked itself.
        if (owner is not null)
        {
            owner.attached.Add(c);
            _physics.Dirty.MarkDirty(owner);
        }
        else _physics.Dirty.MarkDirty(c);
    }

    public void ColliderDisabled(Collider c)
    {
        // A collider that never joined, or has already left, has nothing to undo, so a repeated
        // call does nothing.
        if (!c.registered) return;
        _physics.Shapes.Detach(c);
        _physics.ContactsIfAny?.Drop(c);
        c.registered = false;
        if (c.owner is { } o)
        {
            o.attached.Remove(c);
            // A body on its way out is not queued for more work.
            if (!o.removing) _physics.Dirty.MarkDirty(o);
            c.owner = null;
        }
        Unlink(c.transform, c);
    }

    public void RigidbodyEnabled(Rigidbody rb)
    {
        var world = _physics.World;
        rb.registered = true;
        Link(rb.transform).body = rb;
        var body = world.CreateRigidBody();
        JitterReserve.Fill(body, moving: true);
        body.Tag = rb;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = Rigidbody.AllowedMotion(rb.constraints);
        // With no material, the body starts at friction 0.6 and no bounce.
        BodyMass.ApplyMaterial(body, null);
        rb.body = body;
        _physics.ApplyDamping(rb);
        _bodies.Add(rb);
        // Colliders enabled earlier may be static or belong to a body higher up. Those whose
        // nearest body is now this one are moved over; those under a closer body are left alone.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>())
            if (c.registered && !ReferenceEquals(c.owner, rb) && ReferenceEquals(FindOwner(c), rb)) Rehome(c, rb);
        _physics.Dirty.MarkDirty(rb);
    }

    public void RigidbodyDisabled(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        var contacts = _physics.ContactsIfAny;
        foreach (var c in rb.attached)
        {
            // The shapes leave the simulation with the body below, so the lists are emptied to
            // hold no stale ones. The colliders keep their owner, ready for the body to be enabled
            // again.
            c.shapes.Clear();
            contacts?.Drop(c);
        }
        if (rb.body is not null) _physics.World.Remove(rb.body);
        rb.body = null;
        _bodies.Remove(rb);
        Unlink(rb.transform, rb);
        rb.ClearPending();
    }

    public void RigidbodyRemoved(Rigidbody rb)
    {
        // Must be set first: it makes FindOwner skip this body and stops Rehome from marking it
        // dirty.
        rb.removing = true;
        // Iterates over a copy because Rehome removes each collider from the attached list.
        foreach (var c in rb.attached.ToArray()) Rehome(c, FindOwner(c));
        rb.attached.Clear();
    }

    /// <summary>Moves a collider to another owner (a rigid body, or none: static).</summary>
    public void Rehome(Collider c, Rigidbody? to)
    {
        // Shapes and contacts are dropped while the collider still names its old owner; the link
        // is changed after that.
        _physics.Shapes.Detach(c);
        _physics.ContactsIfAny?.Drop(c);
        if (c.owner is { } old)
        {
            old.attached.Remove(c);
            if (!old.removing) _physics.Dirty.MarkDirty(old);
        }
        c.owner = to;
        if (to is not null)
        {
            to.attached.Add(c);
            _physics.Dirty.MarkDirty(to);
        }
        else _physics.Dirty.MarkDirty(c);
    }

    /// <summary>The nearest rigid body on the collider's object or above it that is not being removed.</summary>
    public static Rigidbody? FindOwner(Collider c)
    {
        // Starts at the collider's own object and climbs, so a collider under a wheel body inside
        // a car body belongs to the wheel. A disabled body still counts as an owner.
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody { destroyed: false, removing: false } rb) return rb;
        }
        return null;
    }

    public void Clear() => _bodies.Clear();

    /// <summary>
    /// Colliders and a body on the same transform share one link, created on first need.
    /// </summary>
    private TransformLink Link(Transform t)
    {
        if (t.physicsListener is TransformLink link) return link;
        link = new TransformLink(_physics, t);
        t.physicsListener = link;
        return link;
    }

    private static void Unlink(Transform t, Component c)
    {
        if (t.physicsListener is not TransformLink link) return;
        if (ReferenceEquals(link.body, c)) link.body = null;
        if (c is Collider col) link.colliders.Remove(col);
        // The listener goes when its last user leaves, so the transform stops reporting to
        // physics.
        if (link.IsEmpty) t.physicsListener = null;
    }
}
