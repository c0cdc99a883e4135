using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Desktop;

/// <summary>
/// Geometry living on the GPU: one or more raylib meshes (a raylib mesh indexes with 16 bits, so large
/// geometry is split), plus its local bounds. The CPU copies are freed once uploaded.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxVerticesPerPart = 65535;
    private readonly List<Mesh> _parts = new(1);
    /// <summary>Where each part's indices start in the index list the mesh was uploaded from.</summary>
    private readonly List<int> _partStarts = new(1);

    private GpuMesh(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public int TriangleCount { get; private set; }
    public int PartCount => _parts.Count;
    public bool HasVertexColours { get; private set; }

    /// <summary>
    /// Uploads triangles. <paramref name="colours"/> (RGBA bytes, 4 per vertex) and
    /// <paramref name="emission"/> (one colour per vertex) are optional; empty spans leave them out.
    /// </summary>
    public static GpuMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
                                 ReadOnlySpan<byte> colours, ReadOnlySpan<Vector3> emission, ReadOnlySpan<int> indices)
    {
        Vector3 min = Vector3.Zero, max = Vector3.Zero;
        if (positions.Length > 0)
        {
            min = max = positions[0];
            foreach (var p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var mesh = new GpuMesh(min, max) { HasVertexColours = colours.Length > 0 };
        if (indices.Length < 3 || positions.Length == 0) return mesh;

        if (positions.Length <= MaxVerticesPerPart)
        {
            mesh.AddPart(positions, normals, uvs, colours, emission, indices, 0, remap: null, positions.Length);
            return mesh;
        }

        // Too many vertices for one part: cut the triangle list into runs whose vertices fit.
        var remap = new int[positions.Length];
        var used = new List<int>(MaxVerticesPerPart);
        int start = 0;
        while (start < indices.Length)
        {
            Array.Fill(remap, -1);
            used.Clear();
            int end = start;
            while (end + 2 < indices.Length)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (remap[indices[end + k]] < 0) fresh++;
                if (used.Count + fresh > MaxVerticesPerPart) break;
                for (int k = 0; k < 3; k++)
                {
                    int v = indices[end + k];
                    if (remap[v] >= 0) continue;
                    remap[v] = used.Count;
                    used.Add(v);
                }
                end += 3;
            }
            mesh.AddPart(positions, normals, uvs, colours, emission, indices[start..end], start, remap, used.Count, used);
            start = end;
        }
        return mesh;
    }

    private void AddPart(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
                         ReadOnlySpan<byte> colours, ReadOnlySpan<Vector3> emission, ReadOnlySpan<int> indices, int firstIndex,
                         int[]? remap, int vertexCount, List<int>? source = null)
    {
        var m = new Mesh(vertexCount, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        if (colours.Length > 0) m.AllocColors();
        if (emission.Length > 0) m.AllocTangents();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var tex = m.TexCoordsAs<Vector2>();
        var col = colours.Length > 0 ? m.ColorsAs<byte>() : default;
        var tan = emission.Length > 0 ? m.TangentsAs<Vector4>() : default;
        for (int i = 0; i < vertexCount; i++)
        {
            int v = source is null ? i : source[i];
            pos[i] = positions[v];
            nor[i] = v < normals.Length ? normals[v] : Vector3.UnitY;
            tex[i] = v < uvs.Length ? uvs[v] : Vector2.Zero;
            if (colours.Length > 0) colours.Slice(v * 4, 4).CopyTo(col.Slice(i * 4, 4));
            if (emission.Length > 0) tan[i] = new Vector4(emission[v], 0f);
        }
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)(remap is null ? indices[i] : remap[indices[i]]);

        RL.UploadMesh(ref m, false);
        FreeCpuCopies(ref m);
        _parts.Add(m);
        _partStarts.Add(firstIndex);
        TriangleCount += indices.Length / 3;
    }

    private static void FreeCpuCopies(ref Mesh m)
    {
        RL.MemFree(m.Vertices); m.Vertices = null;
        RL.MemFree(m.Normals); m.Normals = null;
        RL.MemFree(m.TexCoords); m.TexCoords = null;
        RL.MemFree(m.Indices); m.Indices = null;
        if (m.Colors != null) { RL.MemFree(m.Colors); m.Colors = null; }
        if (m.Tangents != null) { RL.MemFree(m.Tangents); m.Tangents = null; }
    }

    /// <summary>Issues the draw calls; the shader and its uniforms are already set. The vertex array stays bound (the pass unbinds it).</summary>
    public void DrawParts()
    {
        foreach (var p in _parts)
        {
            if (!Rlgl.EnableVertexArray(p.VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, p.TriangleCount * 3, null);
        }
    }

    /// <summary>Issues the draw calls for a run of the uploaded index list (it may span parts).</summary>
    public void DrawRange(int firstIndex, int indexCount)
    {
        int end = firstIndex + indexCount;
        for (int i = 0; i < _parts.Count; i++)
        {
            int start = _partStarts[i], length = _parts[i].TriangleCount * 3;
            int lo = Math.Max(firstIndex, start), hi = Math.Min(end, start + length);
            if (lo >= hi || !Rlgl.EnableVertexArray(_parts[i].VaoId)) continue;
            // The offset counts 16-bit indices into the part's own buffer.
            Rlgl.DrawVertexArrayElements(lo - start, hi - lo, null);
        }
    }

    public void Dispose()
    {
        foreach (var p in _parts) RL.UnloadMesh(p);
        _parts.Clear();
        _partStarts.Clear();
    }
}
