using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Desktop;

/// <summary>
/// Finely split copies of large meshes on the GPU, one per mesh and (rounded) scale, for lighting per
/// vertex; rebuilt when the mesh changes. Copies long unused are dropped only while the cache holds more
/// than a scene's worth: a gate that comes back into the headlights every lap is not split and uploaded again.
/// </summary>
public sealed class TessellatedMeshCache : IDisposable
{
    /// <summary>The longest edge a split copy keeps, in world units.</summary>
    public const float MaxEdge = 1.0f;
    private const int KeepUnusedFrames = 600;
    /// <summary>Copies kept however long unused.</summary>
    public const int KeptCopies = 16;
    private readonly Dictionary<(Mesh mesh, int sx, int sy, int sz), Entry> _entries = new();
    private readonly List<(Mesh, int, int, int)> _stale = new();
    private int _frame;

    private sealed class Entry
    {
        public int Version;
        public GpuMesh Gpu = null!;
        public int LastUsed;
    }

    /// <summary>How many split copies were built since the start.</summary>
    public int Builds { get; private set; }

    public GpuMesh Get(Mesh mesh, Vector3 scale)
    {
        // Scales in quarter steps of a doubling: a scale that drifts a little reuses the copy.
        var key = (mesh, Step(scale.X), Step(scale.Y), Step(scale.Z));
        if (!_entries.TryGetValue(key, out var e))
        {
            e = new Entry { Version = mesh.version, Gpu = Build(mesh, key) };
            _entries[key] = e;
        }
        else if (e.Version != mesh.version)
        {
            e.Gpu.Dispose();
            e.Gpu = Build(mesh, key);
            e.Version = mesh.version;
        }
        e.LastUsed = _frame;
        return e.Gpu;
    }

    private static int Step(float s) => (int)MathF.Round(MathF.Log2(MathF.Max(MathF.Abs(s), 1e-4f)) * 4f);

    private static float Unstep(int step) => MathF.Pow(2f, step / 4f);

    private GpuMesh Build(Mesh mesh, (Mesh, int sx, int sy, int sz) key)
    {
        Builds++;
        var split = SurfaceTessellator.Split(mesh, new Vector3(Unstep(key.sx), Unstep(key.sy), Unstep(key.sz)), MaxEdge);
        return GpuMesh.Upload(split.Positions, split.Normals, split.Uvs, split.Colours, default, split.Indices);
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0 || _entries.Count <= KeptCopies) return;
        _stale.Clear();
        foreach (var (key, e) in _entries)
            if (_frame - e.LastUsed > KeepUnusedFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            _entries[key].Gpu.Dispose();
            _entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Gpu.Dispose();
        _entries.Clear();
    }
}
