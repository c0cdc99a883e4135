/*
 * Casts rays by turning them into the inner shape's frame and turning the resulting normal back,
 * while Owner lets contact filters find the collider.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Countersteer.Engine;

/// <summary>A convex primitive placed in its body's frame; ray casts stay analytic through the inner shape.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    private readonly JMatrix _rotation;

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
        _rotation = rotation;
    }

    public Collider Owner { get; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // The offset is removed before the inverse turn; a direction has no position and is only
        // turned. Rotation keeps lengths, so lambda holds in both frames.
        var o = JVector.TransposedTransform(origin - Translation, _rotation);
        var d = JVector.TransposedTransform(direction, _rotation);
        if (!OriginalShape.LocalRayCast(o, d, out var n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(n, _rotation);
        return true;
    }
}
