using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Countersteer.Engine;

/// <summary>A simulation shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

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

/// <summary>A box, sphere or capsule owned by a collider, used as is when it sits at its body's origin.</summary>
internal sealed class OwnedBox : BoxShape, IColliderShape
{
    public OwnedBox(Collider owner, JVector size) : base(size) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class OwnedSphere : SphereShape, IColliderShape
{
    public OwnedSphere(Collider owner, float radius) : base(radius) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class OwnedCapsule : CapsuleShape, IColliderShape
{
    public OwnedCapsule(Collider owner, float radius, float length) : base(radius, length) => Owner = owner;
    public Collider Owner { get; }
}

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

/// <summary>One triangle of a mesh collider; rays count its edges as part of it, so none slips between neighbours.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    // Barycentric slack at the edges, relative to the triangle.
    private const float EdgeSlack = 1e-5f;
    private readonly JVector _a, _b, _c, _normal;

    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner;
        ref readonly var t = ref mesh.Indices[index];
        _a = mesh.Vertices[t.IndexA];
        _b = mesh.Vertices[t.IndexB];
        _c = mesh.Vertices[t.IndexC];
        _normal = t.Normal;
    }

    public Collider Owner { get; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        if (JVector.Dot(direction, _normal) >= 0f) return false; // from behind
        var e1 = _b - _a;
        var e2 = _c - _a;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - _a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1f + EdgeSlack) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        lambda = t;
        normal = _normal;
        return true;
    }
}

/// <summary>Conversions between the engine's maths types and the simulation's.</summary>
internal static class J
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector V(in Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion Q(in Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix M(in Quaternion q) => JMatrix.CreateFromQuaternion(Q(q));
}
