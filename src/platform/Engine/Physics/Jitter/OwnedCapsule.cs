using Jitter2.Collision.Shapes;

namespace Countersteer.Engine;

/// <summary>A capsule owned by a collider, used as is when it sits at its body's origin.</summary>
internal sealed class OwnedCapsule : CapsuleShape, IColliderShape
{
    public OwnedCapsule(Collider owner, float radius, float length) : base(radius, length) => Owner = owner;
    public Collider Owner { get; }
}
