using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Desktop;

/// <summary>A point or spot light as the lit shader takes it.</summary>
public struct ShaderLight
{
    public Vector3 Position;
    public float Range;
    public Vector3 Colour;
    /// <summary>Cosine of the cone's half-angle at its edge; −2 for a point light.</summary>
    public float OuterCos;
    /// <summary>Where a spot light points; zero for a point light.</summary>
    public Vector3 Direction;
    /// <summary>Cosine of the half-angle inside which a spot light is at full strength.</summary>
    public float InnerCos;
}

/// <summary>What lights the whole frame: ambient, the sun and fog.</summary>
public struct FrameLighting
{
    public Vector3 Ambient;
    /// <summary>The way sunlight travels.</summary>
    public Vector3 SunDirection;
    public Vector3 SunColour;
    /// <summary>0 no fog, 1 linear, 2 exponential, 3 exponential squared.</summary>
    public int FogMode;
    public Vector3 FogColour;
    public float FogStart;
    public float FogEnd;
    public float FogDensity;
}

/// <summary>
/// The Lambert-lit, fogged shader every mesh is drawn with (content/shaders/lit.vs and lit.fs). It is built
/// in forms chosen per draw: for 0 to 8 point and spot lights (a fixed count per build, so the per-pixel
/// loop unrolls; each draw gets only the lights that reach it), for linear or exponential fog,
/// and for meshes with a model matrix or merged geometry already in world space. Builds are compiled on
/// first use.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 8;
    private static readonly int[] LightCounts = { 0, 1, 2, 3, 4, 5, 6, 7, 8 };

    private readonly string _vertex, _fragment, _vsPath, _fsPath;
    private readonly LitProgram?[] _programs = new LitProgram?[LightCounts.Length * 4];
    private readonly int[] _programPass = new int[LightCounts.Length * 4];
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
        shader.Program(0, false, false);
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
    }

    /// <summary>
    /// Draws a mesh with a model matrix (row-vector) under the pass's view-projection, lit by
    /// <paramref name="lights"/> (those that reach it, at most <see cref="MaxPointLights"/>);
    /// <paramref name="worldSpace"/> marks merged geometry whose model matrix is the identity.
    /// </summary>
    public void Draw(GpuMesh mesh, in Matrix4x4 model, in Matrix4x4 viewProjection, Vector4 baseColour, Vector3 emission, uint texture,
                     ReadOnlySpan<ShaderLight> lights = default, bool worldSpace = false)
    {
        int count = Math.Min(lights.Length, MaxPointLights);
        int variant = 0;
        while (LightCounts[variant] < count) variant++;
        var program = Program(variant, _lighting.FogMode >= 2, worldSpace);
        if (!ReferenceEquals(program, _current))
        {
            program.Bind();
            _current = program;
        }
        int index = Index(variant, _lighting.FogMode >= 2, worldSpace);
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
        program.Draw(mesh, model, viewProjection, baseColour, emission, texture);
    }

    public void End()
    {
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _current = null;
    }

    private static int Index(int variant, bool expFog, bool worldSpace) => variant * 4 + (expFog ? 2 : 0) + (worldSpace ? 1 : 0);

    private LitProgram Program(int variant, bool expFog, bool worldSpace)
    {
        int index = Index(variant, expFog, worldSpace);
        if (_programs[index] is { } p) return p;
        var defines = new List<string>();
        if (LightCounts[variant] > 0) defines.Add($"POINT_LIGHTS {LightCounts[variant]}");
        if (expFog) defines.Add("FOG_EXP");
        if (worldSpace) defines.Add("WORLD_SPACE");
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

/// <summary>One compiled build of the lit shader with its uniform locations.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly int _mvp, _model, _normal, _base, _emission, _camera, _cameraForward, _ambient, _sunDir, _sunColour;
    private readonly int _pointPos, _pointColour, _pointDir, _fogColour, _fogParams, _texture;
    private readonly Vector4[] _pp = new Vector4[LitShader.MaxPointLights];
    private readonly Vector4[] _pc = new Vector4[LitShader.MaxPointLights];
    private readonly Vector4[] _pd = new Vector4[LitShader.MaxPointLights];

    private LitProgram(Shader shader)
    {
        _shader = shader;
        int Loc(string name) => RL.GetShaderLocation(shader, name);
        _mvp = Loc("mvp");
        _model = Loc("matModel");
        _normal = Loc("matNormal");
        _base = Loc("baseColor");
        _emission = Loc("emission");
        _camera = Loc("cameraPosition");
        _cameraForward = Loc("cameraForward");
        _ambient = Loc("ambientColor");
        _sunDir = Loc("sunDirection");
        _sunColour = Loc("sunColor");
        _pointPos = Loc("pointPositionRange");
        _pointColour = Loc("pointColor");
        _pointDir = Loc("pointDirection");
        _fogColour = Loc("fogColor");
        _fogParams = Loc("fogParams");
        _texture = Loc("texture0");
    }

    public static LitProgram Compile(string vertex, string fragment, IReadOnlyList<string> defines, string vsPath, string fsPath)
    {
        var shader = RL.LoadShaderFromMemory(WithDefines(vertex, defines), WithDefines(fragment, defines));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidDataException($"The lit shader ({vsPath}, {fsPath}{(defines.Count == 0 ? "" : ", with " + string.Join(", ", defines))}) did not compile; raylib's log says why.");
        return new LitProgram(shader);
    }

    /// <summary>The source with the defines straight after its #version line.</summary>
    private static string WithDefines(string source, IReadOnlyList<string> defines)
    {
        int lineEnd = source.IndexOf('\n');
        return source[..(lineEnd + 1)] + string.Concat(defines.Select(d => $"#define {d}\n")) + source[(lineEnd + 1)..];
    }

    public void Bind() => Rlgl.EnableShader(_shader.Id);

    /// <summary>The shader's fog terms for a mode (see lit.fs).</summary>
    public static Vector4 FogParams(in FrameLighting light)
    {
        const float Log2E = 1.44269504f;
        switch (light.FogMode)
        {
            case 1:
                float span = MathF.Max(light.FogEnd - light.FogStart, 0.001f);
                return new Vector4(1f / span, -light.FogStart / span, 0f, 0f);
            case 2:
                return new Vector4(0f, 0f, light.FogDensity * Log2E, 0f);
            case 3:
                return new Vector4(0f, 0f, light.FogDensity * MathF.Sqrt(Log2E), 1f);
            default:
                return Vector4.Zero;
        }
    }

    public void SetFrame(in FrameLighting light, Vector3 cameraPosition, Vector3 cameraForward)
    {
        Set(_camera, cameraPosition);
        Set(_cameraForward, cameraForward);
        Set(_ambient, light.Ambient);
        Set(_sunDir, light.SunDirection);
        Set(_sunColour, light.SunColour);
        Set(_fogColour, light.FogColour);
        Set(_fogParams, FogParams(light));
        int slot = 0;
        Rlgl.SetUniform(_texture, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Exactly as many lights as this build takes.</summary>
    public void SetLights(ReadOnlySpan<ShaderLight> lights)
    {
        int n = lights.Length;
        for (int i = 0; i < n; i++)
        {
            var p = lights[i];
            _pp[i] = new Vector4(p.Position, 1f / MathF.Max(p.Range * p.Range, 1e-4f));
            bool spot = p.Direction != Vector3.Zero;
            _pc[i] = new Vector4(p.Colour, spot ? p.OuterCos : -2f);
            _pd[i] = new Vector4(p.Direction, spot ? 1f / MathF.Max(p.InnerCos - p.OuterCos, 1e-3f) : 1f);
        }
        fixed (Vector4* pp = _pp) Rlgl.SetUniform(_pointPos, pp, (int)ShaderUniformDataType.Vec4, n);
        fixed (Vector4* pc = _pc) Rlgl.SetUniform(_pointColour, pc, (int)ShaderUniformDataType.Vec4, n);
        fixed (Vector4* pd = _pd) Rlgl.SetUniform(_pointDir, pd, (int)ShaderUniformDataType.Vec4, n);
    }

    public void Draw(GpuMesh mesh, in Matrix4x4 model, in Matrix4x4 viewProjection, Vector4 baseColour, Vector3 emission, uint texture)
    {
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.SetUniformMatrix(_mvp, GlSpace.ToRaylib(model * viewProjection));
        Rlgl.SetUniformMatrix(_model, GlSpace.ToRaylib(model));
        // Normals take the inverse transpose; in raylib's transposed form that is the plain inverse.
        Rlgl.SetUniformMatrix(_normal, inverse);
        Set(_base, baseColour);
        Set(_emission, emission);
        // Meshes without vertex colours or glow read these fixed values instead.
        var white = Vector4.One;
        var none = Vector4.Zero;
        Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.SetVertexAttributeDefault(4, &none, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.EnableTexture(texture == 0 ? Rlgl.GetTextureIdDefault() : texture);
        mesh.DrawParts();
    }

    private static void Set(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    private static void Set(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    public void Dispose() => RL.UnloadShader(_shader);
}
