using System.Numerics;

namespace Countersteer.Engine;

/// <summary>The built-in shapes a renderer can draw without a mesh of its own.</summary>
public enum PrimitiveType { None, Cube, Sphere, Cylinder, Plane, Quad }

/// <summary>Generated meshes: unit primitives and the road ribbon.</summary>
public static class Primitives
{
    /// <summary>The unit shape for a primitive type: a 1-unit cube, a sphere of radius 0.5, a cylinder of radius 0.5 and height 2, a 10 × 10 ground plane facing up, a 1 × 1 quad facing −z.</summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Box(Vector3.One),
        PrimitiveType.Sphere => Sphere(0.5f, 24, 16),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 24),
        PrimitiveType.Plane => Plane(10f, 10f, 10, 10),
        PrimitiveType.Quad => Quad(1f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), $"No mesh for primitive '{type}'."),
    };

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // back (−z)
        b.AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));     // front (+z)
        b.AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)); // left (−x)
        b.AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));     // right (+x)
        b.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top (+y)
        b.AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)); // bottom (−y)
        return b.ToMesh("Cube");
    }

    /// <summary>A flat grid in the x–z plane facing up, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth, int segmentsX = 1, int segmentsZ = 1)
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var b = new MeshBuilder();
        for (int z = 0; z <= segmentsZ; z++)
            for (int x = 0; x <= segmentsX; x++)
            {
                float u = (float)x / segmentsX, v = (float)z / segmentsZ;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        int row = segmentsX + 1;
        for (int z = 0; z < segmentsZ; z++)
            for (int x = 0; x < segmentsX; x++)
            {
                int i = z * row + x;
                b.AddTriangle(i, i + row, i + row + 1);
                b.AddTriangle(i, i + row + 1, i + 1);
            }
        return b.ToMesh("Plane");
    }

    /// <summary>A rectangle in the x–y plane facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        b.AddQuad(new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0));
        return b.ToMesh("Quad");
    }

    /// <summary>A closed cylinder along y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        // Side: a seam column repeated so texture coordinates wrap cleanly.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float u = (float)i / segments;
            b.AddVertex(dir * radius + new Vector3(0, -hy, 0), dir, new Vector2(u, 0));
            b.AddVertex(dir * radius + new Vector3(0, hy, 0), dir, new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int s = i * 2;
            b.AddTriangle(s, s + 2, s + 3);
            b.AddTriangle(s, s + 3, s + 1);
        }
        Cap(b, radius, hy, segments, top: true);
        Cap(b, radius, -hy, segments, top: false);
        return b.ToMesh("Cylinder");
    }

    private static void Cap(MeshBuilder b, float radius, float y, int segments, bool top)
    {
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float sx = MathF.Sin(a), cz = MathF.Cos(a);
            b.AddVertex(new Vector3(sx * radius, y, cz * radius), n, new Vector2(0.5f + sx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            int r0 = centre + 1 + i, r1 = centre + 2 + i;
            if (top) b.AddTriangle(centre, r0, r1);
            else b.AddTriangle(centre, r1, r0);
        }
    }

    /// <summary>A latitude–longitude sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings; // 0 at the top
            float y = MathF.Cos(polar), ring = MathF.Sin(polar);
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var dir = new Vector3(MathF.Sin(a) * ring, y, MathF.Cos(a) * ring);
                b.AddVertex(dir * radius, dir, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i = r * row + s;
                if (r != 0) b.AddTriangle(i, i + row + 1, i + 1);
                if (r != rings - 1) b.AddTriangle(i, i + row, i + row + 1);
            }
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// A flat road along a polyline: two vertices per point (left edge, then right edge), the
    /// surface facing up. <paramref name="bankingDegrees"/>, one per point, tilts the road about its
    /// direction; positive raises the left edge, leaning the road into a right-hand bend. With
    /// <paramref name="closed"/> the last point joins the first and the first pair is repeated at the
    /// end, so the texture runs on without a jump. The texture's v grows by 1 every
    /// <paramref name="metresPerTexture"/> units of length.
    /// </summary>
    public static Mesh RoadRibbon(IReadOnlyList<Vector3> points, float width, IReadOnlyList<float>? bankingDegrees = null,
        bool closed = false, float metresPerTexture = 10f)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException($"A road needs at least 2 points, got {points.Count}.", nameof(points));
        if (bankingDegrees is not null && bankingDegrees.Count != points.Count)
            throw new ArgumentException($"A road with {points.Count} points needs as many banking angles, got {bankingDegrees.Count}.", nameof(bankingDegrees));
        if (metresPerTexture <= 0f) metresPerTexture = 1f;

        int n = points.Count;
        int pairs = closed ? n + 1 : n;
        var b = new MeshBuilder();
        float along = 0f;
        for (int k = 0; k < pairs; k++)
        {
            int i = k % n;
            if (k > 0) along += Vector3.Distance(points[(k - 1) % n], points[i]);
            var tangent = Tangent(points, i, closed);
            var right = Vector3.Cross(Vector3.UnitY, tangent).Normalized();
            if (right == Vector3.Zero) right = Vector3.UnitX;
            var up = Vector3.Cross(tangent, right).Normalized();
            float bank = bankingDegrees?[i] ?? 0f;
            if (bank != 0f)
            {
                var tilt = Quaternion.CreateFromAxisAngle(tangent, -bank * Mathf.Deg2Rad);
                right = Vector3.Transform(right, tilt);
                up = Vector3.Transform(up, tilt);
            }
            float v = along / metresPerTexture;
            var half = right * (width * 0.5f);
            b.AddVertex(points[i] - half, up, new Vector2(0f, v));
            b.AddVertex(points[i] + half, up, new Vector2(1f, v));
        }
        for (int k = 0; k + 1 < pairs; k++)
        {
            int l0 = 2 * k, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            b.AddTriangle(l0, l1, r0);
            b.AddTriangle(r0, l1, r1);
        }
        return b.ToMesh("Road");
    }

    private static Vector3 Tangent(IReadOnlyList<Vector3> p, int i, bool closed)
    {
        int n = p.Count;
        Vector3 prev = i > 0 ? p[i - 1] : closed ? p[n - 1] : p[i];
        Vector3 next = i < n - 1 ? p[i + 1] : closed ? p[0] : p[i];
        var t = (next - prev).Normalized();
        return t == Vector3.Zero ? Vector3.UnitZ : t;
    }
}
