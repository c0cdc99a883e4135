using System.Numerics;
using Countersteer.Engine;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// Gets the drawing paths ready while a loader settles (a scene load is being prepared): first the
/// splitting of large surfaces, then the lit shader's builds for up to <see cref="MaxLights"/> lights, each
/// drawn once (one pixel in the screen's corner, before the frame is cleared) with each vertex layout a
/// scene's meshes have and, for see-through surfaces, without depth writes, because the software renderer
/// translates a shader for each such state on its first draw. A scene that turns its lights on then finds
/// them ready instead of stalling a frame on them. Steps run until a few milliseconds of the frame are used:
/// with the driver's shader cache warm that is most of the list in a frame, cold it is one build a frame.
/// </summary>
internal sealed class RenderWarmup : IDisposable
{
    /// <summary>Builds for 0 to this many point and spot lights are warmed: every build a draw can pick, a pack of cars' lamps included.</summary>
    public const int MaxLights = LitShader.MaxPointLights;

    private readonly LitShader _shader;
    private readonly ShaderLight[] _dark = new ShaderLight[MaxLights];
    /// <summary>Time a frame gives the warm-up once its first step is done.</summary>
    private const double BudgetMilliseconds = 4;

    /// <summary>The vertex data a draw carries: a plain mesh's, a mesh's with colours, merged geometry's with colours and glow.</summary>
    private enum Layout { Plain, Coloured, Merged }

    private readonly List<(int lights, Layout layout, bool perVertex, bool seeThrough)> _order = new();
    private GpuMesh? _pixel, _colouredPixel, _mergedPixel;
    private int _next = -1;

    public RenderWarmup(LitShader shader)
    {
        _shader = shader;
        for (int n = 0; n <= MaxLights; n++)
        {
            _order.Add((n, Layout.Merged, false, false));
            _order.Add((n, Layout.Plain, false, false));
            _order.Add((n, Layout.Coloured, false, false));
            if (n > 0)
            {
                _order.Add((n, Layout.Plain, true, false));
                _order.Add((n, Layout.Coloured, true, false));
            }
            _order.Add((n, Layout.Plain, false, true));
        }
    }

    public bool Done => _next >= _order.Count;

    /// <summary>This frame's steps, drawn before the frame's first camera clears the screen.</summary>
    public void Step()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do StepOnce();
        while (!Done && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < BudgetMilliseconds);
    }

    private void StepOnce()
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
            // A triangle over the corner pixel, given in clip space (the matrices are the identity), in each layout.
            var corner = new[] { new Vector3(-1f, -1f, 0f), new Vector3(-0.98f, -1f, 0f), new Vector3(-1f, -0.98f, 0f) };
            var normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
            var uvs = new Vector2[3];
            int[] triangle = { 0, 1, 2 };
            _pixel = GpuMesh.Upload(corner, normals, uvs, default, default, triangle);
            _colouredPixel = GpuMesh.Upload(corner, normals, uvs, new byte[12], default, triangle);
            _mergedPixel = GpuMesh.Upload(corner, normals, uvs, new byte[12], new Vector3[3], triangle);
            _next = 0;
            return;
        }
        var (lights, layout, perVertex, seeThrough) = _order[_next++];
        var mesh = layout switch { Layout.Merged => _mergedPixel!, Layout.Coloured => _colouredPixel!, _ => _pixel! };
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        if (seeThrough) Rlgl.DisableDepthMask();
        else Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _shader.Begin(new FrameLighting { SunDirection = -Vector3.UnitY, FogMode = 1, FogEnd = 1f }, Vector3.Zero, Vector3.UnitZ);
        _shader.Draw(mesh, Matrix4x4.Identity, Matrix4x4.Identity, Vector4.One, Vector3.Zero, 0, _dark.AsSpan(0, lights), layout == Layout.Merged, perVertex);
        _shader.End();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        _pixel?.Dispose();
        _colouredPixel?.Dispose();
        _mergedPixel?.Dispose();
    }
}
