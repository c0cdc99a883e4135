/*
 * Collects scene changes in three queues and applies them together in Flush, so many edits to one
 * object cost one rebuild. A queued flag on each body and collider keeps it from being listed
 * twice. Flush handles moved transforms first, since they can queue bodies and static colliders
 * for the two rebuild passes that follow. A collider with an owner is rebuilt through its
 * Rigidbody, one without as static geometry.
 */
using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// What changed in the scene since the simulation last looked: moved transforms, and the rigid bodies and static
/// colliders whose shapes need building again. <see cref="Flush"/> brings the simulation up to date.
/// </summary>
internal sealed class PhysicsDirtySet
{
    private readonly PhysicsWorld _physics;
    private readonly List<TransformLink> _moved = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();

    public PhysicsDirtySet(PhysicsWorld physics) => _physics = physics;

    public void QueueMoved(TransformLink link) => _moved.Add(link);

    public void MarkDirty(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        _colliders.Add(c);
    }

    public void MarkDirty(Rigidbody rb)
    {
        if (rb.queued) return;
        rb.queued = true;
        _bodies.Add(rb);
    }

    public void ShapeChanged(Collider c)
    {
        // A body's colliders are rebuilt together, so the change is recorded on the owner.
        if (c.owner is not null) MarkDirty(c.owner);
        else MarkDirty(c);
    }

    /// <summary>Applies moved transforms and rebuilt shapes; runs before each step and each query.</summary>
    public void Flush()
    {
        if (_moved.Count > 0) ProcessMoved();
        if (_bodies.Count > 0)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                // Cleared before the rebuild, so a change made during it can queue the body again;
                // Count is read on each pass, so that entry is still handled.
                rb.queued = false;
                // The body may have been unregistered or destroyed since it was queued.
                if (rb.registered && rb.body is not null && !rb.destroyed) ShapeRebuilder.Rebuild(rb);
            }
            _bodies.Clear();
        }
        if (_colliders.Count > 0)
        {
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                c.queued = false;
                if (c.registered && c.owner is null && !c.destroyed) _physics.Shapes.RebuildStatic(c);
            }
            _colliders.Clear();
        }
    }

    public void Clear()
    {
        _moved.Clear();
        _bodies.Clear();
        _colliders.Clear();
    }

    private void ProcessMoved()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var link = _moved[i];
            link.queued = false;
            // A body already queued is skipped here, as its rebuild comes later in the same Flush.
            if (link.body is { registered: true, body: not null, queued: false } rb) ShapeRebuilder.SetBodyPose(rb);
            for (int k = 0; k < link.colliders.Count; k++) ColliderMoved(link.colliders[k]);
        }
        _moved.Clear();
    }

    private void ColliderMoved(Collider c)
    {
        if (!c.registered) return;
        var owner = BodyRegistry.FindOwner(c);
        // Reparenting can put the collider under another body or none; moving it to its new owner
        // replaces the pose update.
        if (!ReferenceEquals(owner, c.owner))
        {
            _physics.Registry.Rehome(c, owner);
            return;
        }
        var t = c.transform;
        if (owner is null)
        {
            if (c.queued) return;
            // Scale is built into the shape, so a new scale needs a rebuild, while a plain move
            // only sets the pose.
            if (c.staticBody is null || t.lossyScale != c.builtScale) MarkDirty(c);
            else ShapeRebuilder.SetStaticPose(c);
            _physics.ContactsIfAny?.WakePartners(c);
            return;
        }
        if (!owner.registered || owner.queued) return;
        var (pos, rot) = ShapeRebuilder.RelativePose(owner.transform, t);
        // Compares the pose relative to the owner, so moving the whole body rebuilds nothing. The
        // limits are about 0.0001 units (squared, 1e-8) and 0.16 degrees; Abs is needed because q
        // and -q are the same rotation.
        if (t.lossyScale != c.builtScale || Vector3.DistanceSquared(pos, c.builtPosition) > 1e-8f
            || MathF.Abs(Quaternion.Dot(rot, c.builtRotation)) < 1f - 1e-6f)
            MarkDirty(owner);
    }
}
