using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Desktop;

/// <summary>
/// Static renderers merged into a few large meshes: one per ground cell, layer and texture, with each
/// vertex carrying its material's colour and glow. A cell is rebuilt only when its members, their meshes
/// or their materials change; each cell is culled against the view as a whole.
/// </summary>
public sealed class StaticBatcher : IDisposable
{
    /// <summary>Side of a ground cell in world units: big enough for few draw calls, small enough to cull.</summary>
    public const float CellSize = 64f;

    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly Dictionary<BatchKey, List<Renderer>> _grouping = new();
    private readonly List<BatchKey> _gone = new();
    private readonly List<Renderer> _unmerged = new();
    private int _seenVersion = -1;

    /// <summary>What one merged mesh groups by: ground cell, layer and texture.</summary>
    public readonly record struct BatchKey(int CellX, int CellZ, int Layer, Texture? Texture);

    /// <summary>One merged mesh and what it was made from.</summary>
    public sealed class Batch
    {
        public readonly List<Member> Members = new();
        public GpuMesh? Gpu;
        public Vector3 Min, Max;
        public bool Dirty = true;
        public int Layer;
        public Texture? Texture;
    }

    public readonly record struct Member(MeshRenderer Renderer, Mesh Mesh, int MeshVersion, Material Material, int MaterialVersion);

    public Dictionary<BatchKey, Batch>.ValueCollection Batches => _batches.Values;

    /// <summary>Static renderers that are not merged (see-through ones): drawn one by one with the moving ones.</summary>
    public IReadOnlyList<Renderer> Unmerged => _unmerged;

    /// <summary>How many cells were rebuilt since the start (tests and benchmarks read it).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Brings the merged meshes up to date with the world's static renderers.</summary>
    public void Update(RenderWorld world)
    {
        if (world.StaticVersion != _seenVersion)
        {
            _seenVersion = world.StaticVersion;
            Regroup(world);
        }
        foreach (var batch in _batches.Values)
        {
            if (!batch.Dirty)
            {
                foreach (var m in batch.Members)
                {
                    if (m.Mesh.version != m.MeshVersion || m.Material.version != m.MaterialVersion || !ReferenceEquals(m.Renderer.mesh, m.Mesh))
                    {
                        batch.Dirty = true;
                        break;
                    }
                }
            }
            if (batch.Dirty) Rebuild(batch, world);
        }
    }

    private void Regroup(RenderWorld world)
    {
        foreach (var list in _grouping.Values) list.Clear();
        _unmerged.Clear();
        foreach (var r in world.StaticRenderers)
        {
            if (r is not MeshRenderer mr || mr.mesh is null) continue;
            var material = r.sharedMaterial ?? world.DefaultMaterial;
            if (material.color.a < 0.999f)
            {
                _unmerged.Add(r);
                continue;
            }
            var centre = r.bounds.center;
            var key = new BatchKey((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize), r.gameObject.layer, material.mainTexture);
            if (!_grouping.TryGetValue(key, out var members)) _grouping[key] = members = new List<Renderer>();
            members.Add(r);
        }

        _gone.Clear();
        foreach (var (key, batch) in _batches)
            if (!_grouping.TryGetValue(key, out var now) || now.Count == 0) _gone.Add(key);
        foreach (var key in _gone)
        {
            _batches[key].Gpu?.Dispose();
            _batches.Remove(key);
        }
        foreach (var (key, members) in _grouping)
        {
            if (members.Count == 0) continue;
            if (!_batches.TryGetValue(key, out var batch))
            {
                _batches[key] = batch = new Batch { Layer = key.Layer, Texture = key.Texture };
            }
            else if (!SameMembers(batch, members)) batch.Dirty = true;
            if (batch.Dirty)
            {
                batch.Members.Clear();
                foreach (var r in members) batch.Members.Add(Snapshot((MeshRenderer)r, world));
            }
        }
    }

    private static bool SameMembers(Batch batch, List<Renderer> members)
    {
        if (batch.Members.Count != members.Count) return false;
        // Live sets reorder on removal, so compare as sets.
        var set = new HashSet<Renderer>(ReferenceEqualityComparer.Instance);
        foreach (var m in batch.Members) set.Add(m.Renderer);
        foreach (var r in members) if (!set.Contains(r)) return false;
        return true;
    }

    private static Member Snapshot(MeshRenderer r, RenderWorld world)
    {
        var mesh = r.mesh!;
        var material = r.sharedMaterial ?? world.DefaultMaterial;
        return new Member(r, mesh, mesh.version, material, material.version);
    }

    private void Rebuild(Batch batch, RenderWorld world)
    {
        Rebuilds++;
        for (int i = 0; i < batch.Members.Count; i++)
            batch.Members[i] = Snapshot(batch.Members[i].Renderer, world);

        int vertexCount = 0, indexCount = 0;
        foreach (var m in batch.Members)
        {
            vertexCount += m.Mesh.vertexCount;
            indexCount += m.Mesh.triangles.Length;
        }
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colours = new byte[vertexCount * 4];
        var glow = new Vector3[vertexCount];
        var indices = new int[indexCount];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);

        int v0 = 0, i0 = 0;
        foreach (var m in batch.Members)
        {
            var mesh = m.Mesh;
            var world4 = m.Renderer.transform.localToWorldMatrix;
            Matrix4x4.Invert(world4, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var colour = m.Material.color;
            var emission = m.Material.glowColor;
            var scale = m.Material.mainTextureScale;
            var src = mesh.vertices;
            var srcN = mesh.normals;
            var srcUv = mesh.uv;
            var srcC = mesh.colors32;
            for (int i = 0; i < src.Length; i++)
            {
                var p = Vector3.Transform(src[i], world4);
                positions[v0 + i] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                normals[v0 + i] = i < srcN.Length ? Vector3.Normalize(Vector3.TransformNormal(srcN[i], normalMatrix)) : Vector3.UnitY;
                uvs[v0 + i] = i < srcUv.Length ? srcUv[i] * scale : Vector2.Zero;
                float r = colour.r, g = colour.g, b = colour.b, a = colour.a;
                if (i < srcC.Length)
                {
                    r *= srcC[i].r / 255f;
                    g *= srcC[i].g / 255f;
                    b *= srcC[i].b / 255f;
                    a *= srcC[i].a / 255f;
                }
                int c = (v0 + i) * 4;
                colours[c] = ToByte(r);
                colours[c + 1] = ToByte(g);
                colours[c + 2] = ToByte(b);
                colours[c + 3] = ToByte(a);
                glow[v0 + i] = new Vector3(emission.r, emission.g, emission.b);
            }
            // A mirroring scale turns the winding round; turn it back so fronts stay fronts.
            bool mirrored = world4.GetDeterminant() < 0;
            var tris = mesh.triangles;
            for (int t = 0; t < tris.Length; t += 3)
            {
                indices[i0 + t] = v0 + tris[t];
                indices[i0 + t + 1] = v0 + (mirrored ? tris[t + 2] : tris[t + 1]);
                indices[i0 + t + 2] = v0 + (mirrored ? tris[t + 1] : tris[t + 2]);
            }
            v0 += src.Length;
            i0 += tris.Length;
        }
        batch.Gpu?.Dispose();
        batch.Gpu = GpuMesh.Upload(positions, normals, uvs, colours, glow, indices);
        batch.Min = min;
        batch.Max = max;
        batch.Dirty = false;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>The top of the highest static surface under <paramref name="point"/> and not above it, or null.</summary>
    public float? GroundBelow(Vector3 point)
    {
        float? best = null;
        foreach (var batch in _batches.Values)
        {
            if (point.X < batch.Min.X || point.X > batch.Max.X || point.Z < batch.Min.Z || point.Z > batch.Max.Z) continue;
            foreach (var m in batch.Members)
            {
                var b = m.Renderer.bounds;
                var lo = b.min;
                var hi = b.max;
                if (point.X < lo.X || point.X > hi.X || point.Z < lo.Z || point.Z > hi.Z || hi.Y > point.Y + 0.01f) continue;
                if (best is null || hi.Y > best) best = hi.Y;
            }
        }
        return best;
    }

    public void Dispose()
    {
        foreach (var b in _batches.Values) b.Gpu?.Dispose();
        _batches.Clear();
    }
}
