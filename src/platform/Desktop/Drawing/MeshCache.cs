using System.Runtime.InteropServices;
using Countersteer.Engine;

namespace Countersteer.Desktop;

/// <summary>Engine meshes on the GPU: uploaded on first use, again only when the mesh's version changes, dropped when long unused.</summary>
public sealed class MeshCache : IDisposable
{
    private const int KeepUnusedFrames = 600;
    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    private int _frame;

    private sealed class Entry
    {
        public int Version;
        public GpuMesh Gpu = null!;
        public int LastUsed;
    }

    public int Count => _entries.Count;

    /// <summary>Counts uploads, so tests and benchmarks can see that nothing is rebuilt per frame.</summary>
    public int Uploads { get; private set; }

    public GpuMesh Get(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.version, Gpu = Upload(mesh) };
            _entries[mesh] = e;
        }
        else if (e.Version != mesh.version)
        {
            e.Gpu.Dispose();
            e.Gpu = Upload(mesh);
            e.Version = mesh.version;
        }
        e.LastUsed = _frame;
        return e.Gpu;
    }

    private GpuMesh Upload(Mesh mesh)
    {
        Uploads++;
        var colours = mesh.colors32;
        return GpuMesh.Upload(mesh.vertices, mesh.normals, mesh.uv, MemoryMarshal.AsBytes(colours.AsSpan()), default, mesh.triangles);
    }

    /// <summary>Frame end: frees meshes nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (mesh, e) in _entries)
            if (_frame - e.LastUsed > KeepUnusedFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            _entries[mesh].Gpu.Dispose();
            _entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Gpu.Dispose();
        _entries.Clear();
    }
}
