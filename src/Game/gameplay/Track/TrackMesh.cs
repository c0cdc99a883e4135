using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles for the generated track pieces (barriers, gates, scenery),
/// so each piece is one mesh with one material. The engine's <see cref="MeshBuilder"/> holds the data.
/// </summary>
internal sealed class TrackMesh
{
    private readonly MeshBuilder _builder = new();

    public int TriangleCount => _builder.TriangleCount;

    /// <summary>A triangle wound clockwise seen from its front, with its own face normal.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = Add(a, n, color);
        Add(b, n, color);
        Add(c, n, color);
        _builder.AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a-b-c-d, clockwise seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = Add(a, n, color);
        Add(b, n, color);
        Add(c, n, color);
        Add(d, n, color);
        _builder.AddTriangle(i, i + 1, i + 2);
        _builder.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box (seen from outside) centred at <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Color32 color, bool bottom = false)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);      // top
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color);  // back (−z)
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);      // front (+z)
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color);  // left
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);      // right
        if (bottom) Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color);
    }

    /// <summary>A cone or frustum standing on <paramref name="baseCentre"/>, without a bottom; a frustum is closed on top when <paramref name="capped"/>.</summary>
    public void Cone(Vector3 baseCentre, float baseRadius, float topRadius, float height, int sides, float turn, Color32 color, bool capped = true)
    {
        var top = baseCentre + new Vector3(0f, height, 0f);
        for (int s = 0; s < sides; s++)
        {
            float a0 = turn + s * MathF.Tau / sides;
            float a1 = turn + (s + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            if (topRadius <= 0f) Triangle(baseCentre + d1 * baseRadius, top, baseCentre + d0 * baseRadius, color);
            else Quad(baseCentre + d1 * baseRadius, top + d1 * topRadius, top + d0 * topRadius, baseCentre + d0 * baseRadius, color);
        }
        if (topRadius > 0f && capped)
        {
            for (int s = 1; s + 1 < sides; s++)
            {
                float a0 = turn, a1 = turn + s * MathF.Tau / sides, a2 = turn + (s + 1) * MathF.Tau / sides;
                Triangle(top + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * topRadius,
                    top + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * topRadius,
                    top + new Vector3(MathF.Sin(a2), 0f, MathF.Cos(a2)) * topRadius, color);
            }
        }
    }

    /// <summary>A cone whose top part (the given share of its height) has a colour of its own, as snow on a tree.</summary>
    public void TippedCone(Vector3 baseCentre, float radius, float height, int sides, float turn, Color32 color, Color32 tipColor, float tipShare)
    {
        var top = baseCentre + new Vector3(0f, height, 0f);
        for (int s = 0; s < sides; s++)
        {
            float a0 = turn + s * MathF.Tau / sides;
            float a1 = turn + (s + 1) * MathF.Tau / sides;
            var b0 = baseCentre + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * radius;
            var b1 = baseCentre + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * radius;
            var m0 = Vector3.Lerp(top, b0, tipShare);
            var m1 = Vector3.Lerp(top, b1, tipShare);
            Quad(b1, m1, m0, b0, color);
            Triangle(m1, top, m0, tipColor);
        }
    }

    // Flat shading: every triangle has vertices of its own; the UV is a planar map for any textured material.
    private int Add(Vector3 p, Vector3 n, Color32 c) => _builder.AddVertex(p, n, new Vector2(p.X, p.Z) * 0.1f, c);

    public Mesh ToMesh(string name)
    {
        var mesh = _builder.ToMesh(name);
        mesh.RecalculateBounds();
        return mesh;
    }
}
