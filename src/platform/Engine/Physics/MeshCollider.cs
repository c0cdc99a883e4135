/*
 * Holds a private copy of a triangle list in local space and serves it in two forms. BuildShapes
 * bakes the given pose and scale into the vertices and emits one MeshTriangleShape per triangle
 * for the simulation. WorldVertices keeps a separate world-space copy, from which ComputeBounds
 * and ClosestPoint work. Each replacement of the triangles raises _revision, which makes that copy
 * stale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Countersteer.Engine;

/// <summary>
/// A collider made of triangles in the object's local space, for static geometry (roads, terrain, buildings).
/// A triangle's solid side is where (b − a) × (c − a) points; rays from behind pass through.
/// Without triangles of its own it takes the mesh of the object's <see cref="MeshRenderer"/> when enabled.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Vector3[] m_Vertices = Array.Empty<Vector3>();
    [SerializeField] private int[] m_Triangles = Array.Empty<int>();

    private Bounds _bounds;
    /// <summary>
    /// Transform version and triangle revision that _world and _bounds were computed for; -1
    /// differs from the starting _revision of 0, so the first call computes them.
    /// </summary>
    private int _boundsVersion = -1;
    private int _revision;
    private int _boundsRevision = -1;
    private Vector3[] _world = Array.Empty<Vector3>();
    private Mesh? _mesh;

    public int vertexCount => m_Vertices.Length;
    public int triangleCount => m_Triangles.Length / 3;

    /// <summary>Takes the mesh's triangles as they are now; assign it again after editing the mesh.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            if (value is null) SetTriangles(Array.Empty<Vector3>(), Array.Empty<int>());
            else SetTriangles(value.vertices, value.triangles);
        }
    }

    /// <summary>Replaces the triangles: three indices into <paramref name="vertices"/> per triangle.</summary>
    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh collider on '{name}': the index count {triangles.Length} is not a multiple of 3.", nameof(triangles));
        // The cast to uint turns a negative index into a huge one, so one comparison catches both
        // ends of the range.
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh collider on '{name}': index {triangles[i]} at {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        // Copies are taken only after all checks pass, so bad input leaves the old triangles in
        // place and later edits to the caller's arrays have no effect here.
        m_Vertices = (Vector3[])vertices.Clone();
        m_Triangles = (int[])triangles.Clone();
        _revision++;
        Changed();
    }

    internal override void Registering()
    {
        // Own triangles win over the drawn mesh. Triangles copied from the renderer count as own
        // from then on, so registering again keeps them.
        if (m_Triangles.Length > 0 || GetComponent<MeshRenderer>()?.mesh is not { } drawn || drawn.triangles.Length == 0) return;
        _mesh = drawn;
        m_Vertices = (Vector3[])drawn.vertices.Clone();
        m_Triangles = (int[])drawn.triangles.Clone();
        _revision++;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (m_Triangles.Length < 3) return;
        var verts = new JVector[m_Vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = J.V(position + Vector3.Transform(m_Vertices[i] * scale, rotation));
        var mesh = new TriangleMesh(verts, m_Triangles, ignoreDegenerated: true);
        // Runs over the built mesh's own index list, which can be shorter than triangleCount
        // because degenerate triangles are left out.
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }

    private ReadOnlySpan<Vector3> WorldVertices()
    {
        var t = transform;
        // Moving the transform or replacing the triangles each invalidates the cache; otherwise
        // the stored copy is returned without work.
        if (_boundsVersion == t.version && _boundsRevision == _revision) return _world;
        if (_world.Length != m_Vertices.Length) _world = new Vector3[m_Vertices.Length];
        var m = t.localToWorldMatrix;
        for (int i = 0; i < m_Vertices.Length; i++) _world[i] = Vector3.Transform(m_Vertices[i], m);
        // With no vertices the bounds stay a zero-size box at the object's position.
        _bounds = new Bounds(t.position, Vector3.Zero);
        if (_world.Length > 0)
        {
            var lo = _world[0];
            var hi = _world[0];
            foreach (var v in _world)
            {
                lo = Vector3.Min(lo, v);
                hi = Vector3.Max(hi, v);
            }
            _bounds.SetMinMax(lo, hi);
        }
        _boundsVersion = t.version;
        _boundsRevision = _revision;
        return _world;
    }

    internal override Bounds ComputeBounds()
    {
        WorldVertices();
        return _bounds;
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var w = WorldVertices();
        // Without a triangle there is no surface to measure, so the query point itself comes back.
        if (m_Triangles.Length < 3) return position;
        var best = position;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i + 2 < m_Triangles.Length; i += 3)
        {
            var p = ClosestOnTriangle(position, w[m_Triangles[i]], w[m_Triangles[i + 1]], w[m_Triangles[i + 2]]);
            float d = Vector3.DistanceSquared(p, position);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    /// <summary>Nearest point of triangle abc to p, by the triangle's Voronoi regions.</summary>
    private static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // The dot products d1 to d6 place p along ab and ac as seen from each corner. Corners are
        // tested first, then edges, and what remains is the interior.
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        // vc, vb and va are unnormalised barycentric weights of c, b and a; a weight at or below
        // zero puts p beyond the opposite edge. With a (0,0,0), b (2,0,0), c (0,2,0) and p
        // (1,-1,0), d1 = 2, d3 = -2 and vc = -8, so the result is a + ab * 0.5 = (1,0,0).
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // Interior case: for the same triangle and p (0.5,0.5,1), va = 8 and vb = vc = 4, giving
        // weights of 0.25 for b and c and the point (0.5,0.5,0).
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
