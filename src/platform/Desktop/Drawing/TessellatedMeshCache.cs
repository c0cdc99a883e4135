using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Desktop;

/// <summary>Finely split copies of large meshes on the GPU, one per mesh and (rounded) scale, for lighting per vertex.</summary>
public sealed class TessellatedMeshCache : RecencyCache<(Mesh mesh, int sx, int sy, int sz), GpuMesh>
{
    /// <summary>The longest edge a split copy keeps, in world units.</summary>
    public const float MaxEdge = 1.0f;
    /// <summary>Copies kept however long unused.</summary>
    public const int KeptCopies = 16;

    public TessellatedMeshCache() : base(KeptCopies) { }

    /// <summary>How many split copies were built since the start.</summary>
    public int Builds { get; private set; }

    // Scales in quarter steps of a doubling: a scale that drifts a little reuses the copy.
    public GpuMesh Get(Mesh mesh, Vector3 scale) => Get((mesh, Step(scale.X), Step(scale.Y), Step(scale.Z)), mesh.version);

    private static int Step(float s) => (int)MathF.Round(MathF.Log2(MathF.Max(MathF.Abs(s), 1e-4f)) * 4f);

    private static float Unstep(int step) => MathF.Pow(2f, step / 4f);

    protected override GpuMesh Build((Mesh mesh, int sx, int sy, int sz) key)
    {
        Builds++;
        var split = SurfaceTessellator.Split(key.mesh, new Vector3(Unstep(key.sx), Unstep(key.sy), Unstep(key.sz)), MaxEdge);
        return GpuMesh.Upload(split.Positions, split.Normals, split.Uvs, split.Colours, default, split.Indices);
    }
}
