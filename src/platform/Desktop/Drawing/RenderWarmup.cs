using System.Numerics;
using Countersteer.Engine;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// Gets the drawing paths ready while a loader settles (a scene load is being prepared), one step a frame:
/// first the splitting of large surfaces, then the lit shader's builds for up to <see cref="MaxLights"/>
/// lights, each compiled and drawn once (one pixel in the screen's corner, before the frame is cleared),
/// because the software renderer translates a shader on its first draw. A scene that turns its lights on
/// then finds them ready instead of stalling a frame on them.
/// </summary>
internal sealed class RenderWarmup : IDisposable
{
    /// <summary>Builds for 0 to this many point and spot lights are warmed: every build a draw can pick, a pack of cars' lamps included.</summary>
    public const int MaxLights = LitShader.MaxPointLights;

    private readonly LitShader _shader;
    private readonly ShaderLight[] _dark = new ShaderLight[MaxLights];
    private readonly List<(int lights, bool worldSpace, bool perVertex)> _order = new();
    private GpuMesh? _pixel, _mergedPixel;
    private int _next = -1;

    public RenderWarmup(LitShader shader)
    {
        _shader = shader;
        for (int n = 0; n <= MaxLights; n++)
        {
            _order.Add((n, true, false));
            _order.Add((n, false, false));
            if (n > 0) _order.Add((n, false, true));
        }
    }

    public bool Done => _next >= _order.Count;

    /// <summary>One step, drawn before the frame's first camera clears the screen.</summary>
    public void Step()
    {
        if (Done) return;
        if (_next < 0)
        {
            // A small quad split once: the splitting code is compiled before a lamp first reaches a large surface.
            var quad = new Countersteer.Engine.Mesh
            {
                vertices = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4) },
                triangles = new[] { 0, 2, 1, 0, 3, 2 },
            };
            quad.RecalculateNormals();
            SurfaceTessellator.Split(quad, Vector3.One, TessellatedMeshCache.MaxEdge);
            _next = 0;
            return;
        }
        var (lights, worldSpace, perVertex) = _order[_next++];
        // A triangle over the corner pixel, given in clip space (the matrices are the identity).
        // With the vertex data real meshes carry: a scene mesh's, or merged geometry's with colours and glow.
        var corner = new[] { new Vector3(-1f, -1f, 0f), new Vector3(-0.98f, -1f, 0f), new Vector3(-1f, -0.98f, 0f) };
        var normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        var uvs = new Vector2[3];
        _pixel ??= GpuMesh.Upload(corner, normals, uvs, default, default, new[] { 0, 1, 2 });
        _mergedPixel ??= GpuMesh.Upload(corner, normals, uvs, new byte[12], new Vector3[3], new[] { 0, 1, 2 });
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _shader.Begin(new FrameLighting { SunDirection = -Vector3.UnitY, FogMode = 1, FogEnd = 1f }, Vector3.Zero, Vector3.UnitZ);
        _shader.Draw(worldSpace ? _mergedPixel : _pixel, Matrix4x4.Identity, Matrix4x4.Identity, Vector4.One, Vector3.Zero, 0, _dark.AsSpan(0, lights), worldSpace, perVertex);
        _shader.End();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        _pixel?.Dispose();
        _mergedPixel?.Dispose();
    }
}
