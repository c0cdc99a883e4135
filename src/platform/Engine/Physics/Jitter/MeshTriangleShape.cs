/*
 * Tests a ray against one triangle by solving for barycentric coordinates u and v and the distance
 * t, giving up at the first one out of range.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Countersteer.Engine;

/// <summary>One triangle of a mesh collider; rays count its edges as part of it, so none slips between neighbours.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    // Barycentric slack at the edges, relative to the triangle.
    private const float EdgeSlack = 1e-5f;
    /// <summary>
    /// Copied at construction, so ray casts need no lookup in the mesh.
    /// </summary>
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
        // The ray runs almost parallel to the plane, or the triangle has hardly any area; dividing
        // would give unusable values.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - _a;
        float u = JVector.Dot(s, p) * inv;
        // A u of -0.000005 still hits, while -0.00002 misses.
        if (u < -EdgeSlack || u > 1f + EdgeSlack) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        // Measured in lengths of direction: with length 2, a hit 6 units away gives 3.
        lambda = t;
        normal = _normal;
        return true;
    }
}
