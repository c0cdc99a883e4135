/*
 * Bakes a list of static members into parallel vertex arrays and one index list, so they can be
 * drawn together without a model matrix or material colours of their own. Build goes over the
 * members twice: first to size the arrays, then to fill them, with v0 and i0 marking where the
 * current member's vertices and indices begin. Bounds grow as the transformed positions are
 * written.
 */
using System.Numerics;

namespace Countersteer.Desktop;

/// <summary>
/// Static renderers' meshes joined into one vertex and triangle list in world space, each vertex
/// carrying its material's colour (times the mesh's own vertex colour) and glow.
/// </summary>
public sealed class MergedGeometry
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    /// <summary>RGBA bytes, four per vertex.</summary>
    public byte[] Colours = Array.Empty<byte>();
    public Vector3[] Glow = Array.Empty<Vector3>();
    public int[] Indices = Array.Empty<int>();
    public Vector3 Min, Max;

    public static MergedGeometry Build(IReadOnlyList<StaticBatcher.Member> members)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var m in members)
        {
            vertexCount += m.Mesh.vertexCount;
            indexCount += m.Mesh.triangles.Length;
        }
        var g = new MergedGeometry
        {
            Positions = new Vector3[vertexCount],
            Normals = new Vector3[vertexCount],
            Uvs = new Vector2[vertexCount],
            Colours = new byte[vertexCount * 4],
            Glow = new Vector3[vertexCount],
            Indices = new int[indexCount],
            Min = new Vector3(float.MaxValue),
            Max = new Vector3(float.MinValue),
        };

        int v0 = 0, i0 = 0;
        foreach (var m in members)
        {
            var mesh = m.Mesh;
            var world = m.Renderer.transform.localToWorldMatrix;
            // Normals take the inverse transpose, so stretched boxes keep square corners in their shading.
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var colour = m.Material.drawColor;
            var emission = m.Material.glowColor;
            var scale = m.Material.mainTextureScale;
            var src = mesh.vertices;
            var srcN = mesh.normals;
            var srcUv = mesh.uv;
            var srcC = mesh.colors32;
            for (int i = 0; i < src.Length; i++)
            {
                var p = Vector3.Transform(src[i], world);
                g.Positions[v0 + i] = p;
                g.Min = Vector3.Min(g.Min, p);
                g.Max = Vector3.Max(g.Max, p);
                // Scaling changes a normal's length, so it is normalised again; a vertex without
                // one points straight up.
                g.Normals[v0 + i] = i < srcN.Length ? Vector3.Normalize(Vector3.TransformNormal(srcN[i], normalMatrix)) : Vector3.UnitY;
                // The material's texture scale is baked in here, since merged members no longer
                // have one each.
                g.Uvs[v0 + i] = i < srcUv.Length ? srcUv[i] * scale : Vector2.Zero;
                // Material and vertex colour multiply before rounding: 0.5 with a vertex byte of
                // 128 gives about 0.251, stored as 64.
                float r = colour.r, gr = colour.g, b = colour.b, a = colour.a;
                if (i < srcC.Length)
                {
                    r *= srcC[i].r / 255f;
                    gr *= srcC[i].g / 255f;
                    b *= srcC[i].b / 255f;
                    a *= srcC[i].a / 255f;
                }
                int c = (v0 + i) * 4;
                g.Colours[c] = ToByte(r);
                g.Colours[c + 1] = ToByte(gr);
                g.Colours[c + 2] = ToByte(b);
                g.Colours[c + 3] = ToByte(a);
                // Glow stays in floats, so values above 1 survive, whereas colours are clamped to
                // bytes.
                g.Glow[v0 + i] = new Vector3(emission.r, emission.g, emission.b);
            }
            // A mirroring scale turns the winding round; turn it back so fronts stay fronts.
            bool mirrored = world.GetDeterminant() < 0;
            var tris = mesh.triangles;
            for (int t = 0; t < tris.Length; t += 3)
            {
                // Mesh indices count from the member's own first vertex, so v0 shifts them. With
                // v0 at 100, triangle 0, 1, 2 becomes 100, 101, 102, or 100, 102, 101 when
                // mirrored.
                g.Indices[i0 + t] = v0 + tris[t];
                g.Indices[i0 + t + 1] = v0 + (mirrored ? tris[t + 2] : tris[t + 1]);
                g.Indices[i0 + t + 2] = v0 + (mirrored ? tris[t + 1] : tris[t + 2]);
            }
            v0 += src.Length;
            i0 += tris.Length;
        }
        // Without vertices the bounds would keep their inverted starting values, Min above Max.
        if (vertexCount == 0) g.Min = g.Max = Vector3.Zero;
        return g;
    }

    /// <summary>
    /// Clamping comes first because a product above 1 would not fit in a byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
