using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Countersteer.Engine;

/// <summary>A box owned by a collider, used as is when it sits at its body's origin.</summary>
internal sealed class OwnedBox : BoxShape, IColliderShape
{
    public OwnedBox(Collider owner, JVector size) : base(size) => Owner = owner;
    public Collider Owner { get; }
}
