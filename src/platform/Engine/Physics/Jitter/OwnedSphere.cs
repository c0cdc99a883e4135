using Jitter2.Collision.Shapes;

namespace Countersteer.Engine;

/// <summary>A sphere owned by a collider, used as is when it sits at its body's origin.</summary>
internal sealed class OwnedSphere : SphereShape, IColliderShape
{
    public OwnedSphere(Collider owner, float radius) : base(radius) => Owner = owner;
    public Collider Owner { get; }
}
