using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Countersteer.Engine;

/// <summary>Puts a collider's primitive at an offset and turn in its body's frame.</summary>
internal static class ShapePlacement
{
    /// <summary>The primitive itself when it sits at the body's origin unturned (the fast path), else wrapped.</summary>
    public static RigidBodyShape Place(Collider owner, RigidBodyShape primitive, Vector3 offset, Quaternion rotation)
    {
        bool atOrigin = offset.LengthSquared() < 1e-12f;
        bool unturned = MathF.Abs(rotation.W) > 1f - 1e-7f;
        return atOrigin && unturned ? primitive : new ColliderShape(owner, primitive, J.V(offset), J.M(rotation));
    }
}
