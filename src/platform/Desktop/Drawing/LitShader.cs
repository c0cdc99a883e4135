using System.Numerics;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// The Lambert-lit, fogged shader every mesh is drawn with (content/shaders/lit.vs and lit.fs). It is built
/// in forms chosen per draw: for 0 to 8 point and spot lights (a fixed count per build, so the per-pixel
/// loop unrolls; each draw gets only the lights that reach it) worked out per pixel or, for large finely
/// split surfaces, per vertex; for linear or exponential fog; and for meshes with a model matrix or merged
/// geometry already in world space. Builds are compiled on first use.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 8;
    private static readonly int[] LightCounts = { 0, 1, 2, 3, 4, 5, 6, 7, 8 };

    private readonly string _vertex, _fragment, _vsPath, _fsPath;
    private readonly LitProgram?[] _programs = new LitProgram?[LightCounts.Length * 8];
    private readonly int[] _programPass = new int[LightCounts.Length * 8];
    private readonly ShaderLight[] _padded = new ShaderLight[MaxPointLights];
    private LitProgram? _current;
    private FrameLighting _lighting;
    private Vector3 _eye, _forward;
    private int _pass;

    private LitShader(string vertex, string fragment, string vsPath, string fsPath)
    {
        _vertex = vertex;
        _fragment = fragment;
        _vsPath = vsPath;
        _fsPath = fsPath;
    }

    public static LitShader Load(string contentRoot)
    {
        var vs = Path.Combine(contentRoot, "shaders", "lit.vs");
        var fs = Path.Combine(contentRoot, "shaders", "lit.fs");
        foreach (var f in new[] { vs, fs })
            if (!File.Exists(f)) throw new FileNotFoundException($"Shader file '{f}' is missing.", f);
        var shader = new LitShader(File.ReadAllText(vs), File.ReadAllText(fs), vs, fs);
        // The common build is compiled now, so a broken shader file fails at start-up, not mid-game.
        shader.Program(0, false, false, false);
        return shader;
    }

    /// <summary>Starts a camera pass: what stays the same for all its draws.</summary>
    public void Begin(in FrameLighting light, Vector3 cameraPosition, Vector3 cameraForward)
    {
        Rlgl.DrawRenderBatchActive();
        _lighting = light;
        _eye = cameraPosition;
        _forward = cameraForward;
        _pass++;
        _current = null;
        Rlgl.ActiveTextureSlot(0);
        LitProgram.SetAttributeDefaults();
    }

    /// <summary>
    /// Draws a mesh with a model matrix (row-vector) under the pass's view-projection, lit by
    /// <paramref name="lights"/> (those that reach it, at most <see cref="MaxPointLights"/>);
    /// <paramref name="worldSpace"/> marks merged geometry whose model matrix is the identity;
    /// <paramref name="perVertex"/> works the lights out per vertex; a non-negative <paramref name="indexCount"/>
    /// draws only that run of the mesh's indices.
    /// </summary>
    public void Draw(GpuMesh mesh, in Matrix4x4 model, in Matrix4x4 viewProjection, Vector4 baseColour, Vector3 emission, uint texture,
                     ReadOnlySpan<ShaderLight> lights = default, bool worldSpace = false, bool perVertex = false,
                     int firstIndex = 0, int indexCount = -1)
    {
        int count = Math.Min(lights.Length, MaxPointLights);
        int variant = 0;
        while (LightCounts[variant] < count) variant++;
        perVertex &= count > 0;
        var program = Program(variant, _lighting.FogMode >= 2, worldSpace, perVertex);
        if (!ReferenceEquals(program, _current))
        {
            program.Bind();
            _current = program;
        }
        int index = Index(variant, _lighting.FogMode >= 2, worldSpace, perVertex);
        if (_programPass[index] != _pass)
        {
            program.SetFrame(_lighting, _eye, _forward);
            _programPass[index] = _pass;
        }
        if (LightCounts[variant] > 0)
        {
            // Unused slots are dark lights: they add nothing.
            lights[..count].CopyTo(_padded);
            Array.Clear(_padded, count, LightCounts[variant] - count);
            program.SetLights(_padded.AsSpan(0, LightCounts[variant]));
        }
        program.Draw(mesh, model, viewProjection, baseColour, emission, texture, firstIndex, indexCount);
    }

    public void End()
    {
        // Draws leave their vertex array bound for the next one to replace.
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _current = null;
    }

    private static int Index(int variant, bool expFog, bool worldSpace, bool perVertex) =>
        variant * 8 + (perVertex ? 4 : 0) + (expFog ? 2 : 0) + (worldSpace ? 1 : 0);

    private LitProgram Program(int variant, bool expFog, bool worldSpace, bool perVertex)
    {
        int index = Index(variant, expFog, worldSpace, perVertex);
        if (_programs[index] is { } p) return p;
        var defines = new List<string>();
        if (LightCounts[variant] > 0) defines.Add($"POINT_LIGHTS {LightCounts[variant]}");
        if (expFog) defines.Add("FOG_EXP");
        if (worldSpace) defines.Add("WORLD_SPACE");
        if (perVertex) defines.Add("VERTEX_LIGHTS");
        var program = LitProgram.Compile(_vertex, _fragment, defines, _vsPath, _fsPath);
        _programs[index] = program;
        // A new program is bound by raylib's loader; make the next draw bind its own.
        _current = null;
        return program;
    }

    public void Dispose()
    {
        foreach (var p in _programs) p?.Dispose();
    }
}
