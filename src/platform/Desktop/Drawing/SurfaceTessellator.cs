using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Desktop;

/// <summary>
/// Splits a mesh's triangles along their longest edge until no edge is longer than a length in world units
/// (for a given scale), so lighting worked out per vertex follows point and spot lights across a large
/// surface. A split edge gets one midpoint shared by both triangles on it, so neighbours stay joined.
/// </summary>
public static class SurfaceTessellator
{
    /// <summary>No mesh grows past this many triangles; the rest stay as coarse as they are.</summary>
    public const int MaxTriangles = 60_000;

    public readonly record struct Result(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, byte[] Colours, int[] Indices);

    public static Result Split(Mesh mesh, Vector3 scale, float maxEdge)
    {
        var positions = new List<Vector3>(mesh.vertices);
        var normals = new List<Vector3>(mesh.normals.Length == positions.Count ? mesh.normals : new Vector3[positions.Count]);
        var uvs = new List<Vector2>(mesh.uv.Length == positions.Count ? mesh.uv : new Vector2[positions.Count]);
        bool hasColours = mesh.colors32.Length == positions.Count;
        var colours = new List<Color32>(hasColours ? mesh.colors32 : Array.Empty<Color32>());
        var midpoints = new Dictionary<(int, int), int>();
        var source = mesh.triangles;
        var output = new List<int>(source.Length * 4);
        var pending = new Stack<(int a, int b, int c)>();
        float limit = maxEdge * maxEdge;

        float Length2(int i, int j) => ((positions[i] - positions[j]) * scale).LengthSquared();

        int Midpoint(int i, int j)
        {
            var key = i < j ? (i, j) : (j, i);
            if (midpoints.TryGetValue(key, out int m)) return m;
            m = positions.Count;
            positions.Add((positions[i] + positions[j]) * 0.5f);
            var n = normals[i] + normals[j];
            normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : normals[i]);
            uvs.Add((uvs[i] + uvs[j]) * 0.5f);
            if (hasColours)
            {
                Color32 p = colours[i], q = colours[j];
                colours.Add(new Color32((byte)((p.r + q.r + 1) / 2), (byte)((p.g + q.g + 1) / 2), (byte)((p.b + q.b + 1) / 2), (byte)((p.a + q.a + 1) / 2)));
            }
            midpoints[key] = m;
            return m;
        }

        for (int t = 0; t + 2 < source.Length; t += 3)
        {
            pending.Push((source[t], source[t + 1], source[t + 2]));
            while (pending.Count > 0)
            {
                var (a, b, c) = pending.Pop();
                float ab = Length2(a, b), bc = Length2(b, c), ca = Length2(c, a);
                float longest = MathF.Max(ab, MathF.Max(bc, ca));
                if (longest <= limit || output.Count / 3 + pending.Count >= MaxTriangles)
                {
                    output.Add(a);
                    output.Add(b);
                    output.Add(c);
                    continue;
                }
                // Halve the longest edge; both halves keep the triangle's winding.
                if (longest == ab)
                {
                    int m = Midpoint(a, b);
                    pending.Push((a, m, c));
                    pending.Push((m, b, c));
                }
                else if (longest == bc)
                {
                    int m = Midpoint(b, c);
                    pending.Push((a, b, m));
                    pending.Push((a, m, c));
                }
                else
                {
                    int m = Midpoint(c, a);
                    pending.Push((a, b, m));
                    pending.Push((m, b, c));
                }
            }
        }

        var bytes = new byte[hasColours ? colours.Count * 4 : 0];
        for (int i = 0; i < colours.Count; i++)
        {
            bytes[i * 4] = colours[i].r;
            bytes[i * 4 + 1] = colours[i].g;
            bytes[i * 4 + 2] = colours[i].b;
            bytes[i * 4 + 3] = colours[i].a;
        }
        return new Result(positions.ToArray(), normals.ToArray(), uvs.ToArray(), bytes, output.ToArray());
    }
}
