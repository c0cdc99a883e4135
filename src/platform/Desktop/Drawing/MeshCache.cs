using System.Runtime.InteropServices;
using Countersteer.Engine;

namespace Countersteer.Desktop;

/// <summary>Engine meshes on the GPU: uploaded on first use, again only when the mesh's version changes.</summary>
public sealed class MeshCache : RecencyCache<Mesh, GpuMesh>
{
    /// <summary>Meshes kept however long unused; past that, long-unused ones free their GPU memory.</summary>
    public const int KeptMeshes = 128;

    public MeshCache() : base(KeptMeshes, ReferenceEqualityComparer.Instance) { }

    /// <summary>Counts uploads, so tests and benchmarks can see that nothing is rebuilt per frame.</summary>
    public int Uploads { get; private set; }

    public GpuMesh Get(Mesh mesh) => Get(mesh, mesh.version);

    protected override GpuMesh Build(Mesh mesh)
    {
        Uploads++;
        var colours = mesh.colors32;
        return GpuMesh.Upload(mesh.vertices, mesh.normals, mesh.uv, MemoryMarshal.AsBytes(colours.AsSpan()), default, mesh.triangles);
    }
}
