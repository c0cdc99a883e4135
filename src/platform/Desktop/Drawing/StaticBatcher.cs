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
        /// <summary>The distinct meshes and materials of the members with the versions merged, checked every frame.</summary>
        public readonly List<(Mesh mesh, int version)> Meshes = new();
        public readonly List<(Material material, int version)> Materials = new();
        public GpuMesh? Gpu;
        /// <summary>The merged triangles' ground tiles, in index order (see <see cref="LightTiles"/>).</summary>
        public List<LightTiles.Tile> Tiles = new();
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
            // Swapping a member's mesh or material changes the world's static version; editing one in place shows here.
            if (!batch.Dirty)
            {
                foreach (var (mesh, version) in batch.Meshes)
                    if (mesh.version != version) batch.Dirty = true;
                foreach (var (material, version) in batch.Materials)
                    if (material.version != version) batch.Dirty = true;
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
            if (material.drawsTransparent)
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
            else if (!SameMembers(batch, members) || !SameSources(batch, members, world)) batch.Dirty = true;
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

    /// <summary>False when a member now draws another mesh or material than the one merged.</summary>
    private static bool SameSources(Batch batch, List<Renderer> members, RenderWorld world)
    {
        foreach (var m in batch.Members)
            if (!ReferenceEquals(((MeshRenderer)m.Renderer).mesh, m.Mesh) || !ReferenceEquals(m.Renderer.sharedMaterial ?? world.DefaultMaterial, m.Material))
                return false;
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
        batch.Meshes.Clear();
        batch.Materials.Clear();
        for (int i = 0; i < batch.Members.Count; i++)
        {
            var m = batch.Members[i] = Snapshot(batch.Members[i].Renderer, world);
            if (!batch.Meshes.Exists(x => ReferenceEquals(x.mesh, m.Mesh))) batch.Meshes.Add((m.Mesh, m.MeshVersion));
            if (!batch.Materials.Exists(x => ReferenceEquals(x.material, m.Material))) batch.Materials.Add((m.Material, m.MaterialVersion));
        }

        var merged = MergedGeometry.Build(batch.Members);
        batch.Tiles = LightTiles.Sort(merged.Positions, merged.Indices);
        batch.Gpu?.Dispose();
        batch.Gpu = GpuMesh.Upload(merged.Positions, merged.Normals, merged.Uvs, merged.Colours, merged.Glow, merged.Indices);
        batch.Min = merged.Min;
        batch.Max = merged.Max;
        batch.Dirty = false;
    }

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
