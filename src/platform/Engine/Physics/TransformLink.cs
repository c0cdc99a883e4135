/*
 * Collapses repeated transform changes into one queue entry: the link marks itself queued before
 * handing itself to the physics world, and later changes add nothing while that mark stands.
 */
namespace Countersteer.Engine;

/// <summary>The physics components of one object, told when the object's transform moves.</summary>
internal sealed class TransformLink : ITransformListener
{
    private readonly PhysicsWorld _physics;

    public TransformLink(PhysicsWorld physics, Transform transform)
    {
        _physics = physics;
        this.transform = transform;
    }

    public readonly Transform transform;
    public Rigidbody? body;
    public readonly List<Collider> colliders = new(1);
    public bool queued;

    public bool IsEmpty => body is null && colliders.Count == 0;

    public void TransformChanged()
    {
        // Changes arriving while writingBack is set are dropped, not deferred.
        if (queued || _physics.writingBack) return;
        queued = true;
        _physics.QueueMoved(this);
    }
}
