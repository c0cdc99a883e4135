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
    /// <summary>Cosine of the outer cone half-angle; below −1 for a point light.</summary>
    public float OuterCos;
    public Vector3 Direction;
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
/// The Lambert-lit, fogged shader every mesh is drawn with (content/shaders/lit.vs and lit.fs), in eight
/// builds: with or without point and spot lights (only for the surfaces they reach), with linear or
/// exponential fog (as the world's fog mode asks), and for meshes with a model matrix or for merged
/// geometry already in world space.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    private const int PointsBit = 1;
    private const int ExpFogBit = 2;
    private const int WorldSpaceBit = 4;
    private readonly LitProgram[] _programs;
    private LitProgram? _current;
    private int _pointCount;
    private int _fogBit;

    private LitShader(LitProgram[] programs) => _programs = programs;

    public static LitShader Load(string contentRoot)
    {
        var vs = Path.Combine(contentRoot, "shaders", "lit.vs");
        var fs = Path.Combine(contentRoot, "shaders", "lit.fs");
        foreach (var f in new[] { vs, fs })
            if (!File.Exists(f)) throw new FileNotFoundException($"Shader file '{f}' is missing.", f);
        string vertex = File.ReadAllText(vs), fragment = File.ReadAllText(fs);
        var programs = new LitProgram[8];
        for (int bits = 0; bits < programs.Length; bits++)
        {
            var defines = new List<string>();
            if ((bits & PointsBit) != 0) defines.Add("POINT_LIGHTS");
            if ((bits & ExpFogBit) != 0) defines.Add("FOG_EXP");
            if ((bits & WorldSpaceBit) != 0) defines.Add("WORLD_SPACE");
            programs[bits] = LitProgram.Compile(vertex, fragment, defines, vs, fs);
        }
        return new LitShader(programs);
    }

    /// <summary>Sets what stays the same for the whole camera pass, in the builds this pass uses.</summary>
    public void Begin(in FrameLighting light, Vector3 cameraPosition, Vector3 cameraForward, ReadOnlySpan<ShaderLight> points)
    {
        Rlgl.DrawRenderBatchActive();
        _pointCount = Math.Min(points.Length, MaxPointLights);
        _fogBit = light.FogMode >= 2 ? ExpFogBit : 0;
        for (int space = 0; space <= WorldSpaceBit; space += WorldSpaceBit)
        {
            var withPoints = _programs[_fogBit | PointsBit | space];
            withPoints.Bind();
            withPoints.SetFrame(light, cameraPosition, cameraForward, points[.._pointCount]);
            var plain = _programs[_fogBit | space];
            plain.Bind();
            plain.SetFrame(light, cameraPosition, cameraForward, default);
            _current = plain;
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Draws a mesh with a model matrix (row-vector) under the pass's view-projection; <paramref name="pointLit"/>
    /// picks the build with point lights (only worth it where one reaches), <paramref name="worldSpace"/> the one
    /// for merged geometry whose model matrix is the identity.
    /// </summary>
    public void Draw(GpuMesh mesh, in Matrix4x4 model, in Matrix4x4 viewProjection, Vector4 baseColour, Vector3 emission, uint texture,
                     bool pointLit = false, bool worldSpace = false)
    {
        var program = _programs[_fogBit | (pointLit && _pointCount > 0 ? PointsBit : 0) | (worldSpace ? WorldSpaceBit : 0)];
        if (!ReferenceEquals(program, _current))
        {
            program.Bind();
            _current = program;
        }
        program.Draw(mesh, model, viewProjection, baseColour, emission, texture);
    }

    public void End()
    {
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _current = null;
    }

    public void Dispose()
    {
        foreach (var p in _programs) p.Dispose();
    }
}

/// <summary>One compiled build of the lit shader with its uniform locations.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly int _cameraForward;
    private readonly int _mvp, _model, _normal, _base, _emission, _camera, _ambient, _sunDir, _sunColour;
    private readonly int _pointCount, _pointPos, _pointColour, _pointDir, _fogColour, _fogParams, _texture;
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
        _pointCount = Loc("pointCount");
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

    /// <summary>The shader's branch-free fog terms for a mode (see lit.fs).</summary>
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

    public void SetFrame(in FrameLighting light, Vector3 cameraPosition, Vector3 cameraForward, ReadOnlySpan<ShaderLight> points)
    {
        Set(_camera, cameraPosition);
        Set(_ambient, light.Ambient);
        Set(_sunDir, light.SunDirection);
        Set(_sunColour, light.SunColour);
        Set(_fogColour, light.FogColour);
        Set(_fogParams, FogParams(light));
        Set(_cameraForward, cameraForward);
        int slot = 0;
        Rlgl.SetUniform(_texture, &slot, (int)ShaderUniformDataType.Int, 1);
        if (_pointCount < 0) return;
        int n = points.Length;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            _pp[i] = new Vector4(p.Position, MathF.Max(p.Range, 0.01f));
            _pc[i] = new Vector4(p.Colour, p.OuterCos);
            _pd[i] = new Vector4(p.Direction, p.InnerCos);
        }
        Rlgl.SetUniform(_pointCount, &n, (int)ShaderUniformDataType.Int, 1);
        if (n == 0) return;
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
