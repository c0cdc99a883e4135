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
    /// <summary>Cosine of the outer cone half-angle; −1 for a point light.</summary>
    public float OuterCos;
    public Vector3 Direction;
    public float InnerCos;
}

/// <summary>What lights the whole frame: ambient, the sun, fog and the camera position.</summary>
public struct FrameLighting
{
    public Vector3 Ambient;
    /// <summary>The way sunlight travels.</summary>
    public Vector3 SunDirection;
    public Vector3 SunColour;
    public bool Fog;
    public Vector3 FogColour;
    public float FogStart;
    public float FogEnd;
}

/// <summary>The Lambert-lit, fogged shader every mesh is drawn with (content/shaders/lit.vs and lit.fs).</summary>
public sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    private readonly Shader _shader;
    private readonly int _mvp, _model, _normal, _base, _emission, _camera, _ambient, _sunDir, _sunColour;
    private readonly int _pointCount, _pointPos, _pointColour, _pointDir, _fogColour, _fogParams, _texture;
    private readonly Vector4[] _pp = new Vector4[MaxPointLights];
    private readonly Vector4[] _pc = new Vector4[MaxPointLights];
    private readonly Vector4[] _pd = new Vector4[MaxPointLights];

    private LitShader(Shader shader)
    {
        _shader = shader;
        int Loc(string name) => RL.GetShaderLocation(shader, name);
        _mvp = Loc("mvp");
        _model = Loc("matModel");
        _normal = Loc("matNormal");
        _base = Loc("baseColor");
        _emission = Loc("emission");
        _camera = Loc("cameraPosition");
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

    public uint Id => _shader.Id;

    public static LitShader Load(string contentRoot)
    {
        var vs = Path.Combine(contentRoot, "shaders", "lit.vs");
        var fs = Path.Combine(contentRoot, "shaders", "lit.fs");
        foreach (var f in new[] { vs, fs })
            if (!File.Exists(f)) throw new FileNotFoundException($"Shader file '{f}' is missing.", f);
        var shader = RL.LoadShaderFromMemory(File.ReadAllText(vs), File.ReadAllText(fs));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidDataException($"The lit shader ({vs}, {fs}) did not compile; raylib's log says why.");
        return new LitShader(shader);
    }

    /// <summary>Binds the shader and sets what stays the same for the whole camera pass.</summary>
    public void Begin(in FrameLighting light, Vector3 cameraPosition, ReadOnlySpan<ShaderLight> points)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Id);
        Set(_camera, cameraPosition);
        Set(_ambient, light.Ambient);
        Set(_sunDir, light.SunDirection);
        Set(_sunColour, light.SunColour);
        Set(_fogColour, light.FogColour);
        Set(_fogParams, new Vector3(light.FogStart, light.FogEnd, light.Fog ? 1f : 0f));
        int n = Math.Min(points.Length, MaxPointLights);
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            _pp[i] = new Vector4(p.Position, MathF.Max(p.Range, 0.01f));
            _pc[i] = new Vector4(p.Colour, p.OuterCos);
            _pd[i] = new Vector4(p.Direction, p.InnerCos);
        }
        Rlgl.SetUniform(_pointCount, &n, (int)ShaderUniformDataType.Int, 1);
        if (n > 0)
        {
            fixed (Vector4* pp = _pp) Rlgl.SetUniform(_pointPos, pp, (int)ShaderUniformDataType.Vec4, n);
            fixed (Vector4* pc = _pc) Rlgl.SetUniform(_pointColour, pc, (int)ShaderUniformDataType.Vec4, n);
            fixed (Vector4* pd = _pd) Rlgl.SetUniform(_pointDir, pd, (int)ShaderUniformDataType.Vec4, n);
        }
        int slot = 0;
        Rlgl.SetUniform(_texture, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Draws a mesh with a model matrix (row-vector) under the pass's view-projection.</summary>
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

    public void End()
    {
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void Set(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    private void Set(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    public void Dispose() => RL.UnloadShader(_shader);
}
