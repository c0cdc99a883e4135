/*
 * Compiles one build of the lit shader from source text and defines, looks up its uniforms once,
 * then feeds it data for each draw. Uniform calls act on whichever program is bound, so Bind comes
 * first, then SetFrame once a pass, SetLights if the build has lights, and Draw per mesh;
 * LitShader keeps that order. The GPU program remembers its values, which lets Draw skip a base
 * colour or emission equal to the last one sent.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Desktop;

/// <summary>One compiled build of the lit shader with its uniform locations.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly int _mvp, _model, _normal, _base, _emission, _camera, _cameraForward, _ambient, _sunDir, _sunColour;
    private readonly int _pointPos, _pointColour, _pointDir, _fogColour, _fogParams, _texture;
    private readonly Vector4[] _pp = new Vector4[LitShader.MaxPointLights];
    private readonly Vector4[] _pc = new Vector4[LitShader.MaxPointLights];
    private readonly Vector4[] _pd = new Vector4[LitShader.MaxPointLights];
    // The program keeps its uniforms between draws: a colour the last draw set is not sent again.
    private Vector4 _lastBase = new(float.NaN);
    /// <summary>
    /// NaN compares unequal to everything, so the first draw sends both colours whatever they are.
    /// </summary>
    private Vector3 _lastEmission = new(float.NaN);

    private LitProgram(Shader shader)
    {
        _shader = shader;
        // A uniform that a build's defines compile out gets location -1, which OpenGL ignores on
        // setting, so one list of names serves all builds.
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
        // raylib hands back its default shader when compiling fails, so checking for id 0 alone
        // would miss the failure.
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

    /// <summary>What meshes without vertex colours or glow read instead: set once a pass, for every program.</summary>
    public static void SetAttributeDefaults()
    {
        var white = Vector4.One;
        var none = Vector4.Zero;
        // Slots 3 and 4 are raylib's colour and tangent attributes; GpuMesh stores glow in the
        // tangents, so zero there means no glow.
        Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.SetVertexAttributeDefault(4, &none, (int)ShaderAttributeDataType.Vec4, 4);
    }

    /// <summary>The shader's fog terms for a mode (see lit.fs).</summary>
    public static Vector4 FogParams(in FrameLighting light)
    {
        const float Log2E = 1.44269504f;
        switch (light.FogMode)
        {
            case 1:
                // Distance * x + y runs from 0 at FogStart to 1 at FogEnd: for 10 and 60 the pair
                // is 0.02 and -0.2, giving 0.5 at distance 35. The floor avoids dividing by zero
                // when both are equal.
                float span = MathF.Max(light.FogEnd - light.FogStart, 0.001f);
                return new Vector4(1f / span, -light.FogStart / span, 0f, 0f);
            case 2:
                // e^(-d) equals 2^(-d * Log2E), so the scaled density suits a power of two.
                return new Vector4(0f, 0f, light.FogDensity * Log2E, 0f);
            case 3:
                // The root is there for a squared exponent: (d * sqrt(Log2E))² is d² * Log2E. The
                // 1 in w tells this mode from mode 2.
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
            // w holds 1 / range², so range 10 gives 0.01. LitShader pads with zeroed lights, whose
            // range of 0 needs the floor.
            _pp[i] = new Vector4(p.Position, 1f / MathF.Max(p.Range * p.Range, 1e-4f));
            bool spot = p.Direction != Vector3.Zero;
            // A zero direction marks a point light. Its -2 lies below any cosine, so (cosine + 2)
            // * 1 is at least 1 in every direction; a spot with cosines 0.9 and 0.8 gets a scale
            // of 10.
            _pc[i] = new Vector4(p.Colour, spot ? p.OuterCos : -2f);
            _pd[i] = new Vector4(p.Direction, spot ? 1f / MathF.Max(p.InnerCos - p.OuterCos, 1e-3f) : 1f);
        }
        fixed (Vector4* pp = _pp) Rlgl.SetUniform(_pointPos, pp, (int)ShaderUniformDataType.Vec4, n);
        fixed (Vector4* pc = _pc) Rlgl.SetUniform(_pointColour, pc, (int)ShaderUniformDataType.Vec4, n);
        fixed (Vector4* pd = _pd) Rlgl.SetUniform(_pointDir, pd, (int)ShaderUniformDataType.Vec4, n);
    }

    public void Draw(GpuMesh mesh, in Matrix4x4 model, in Matrix4x4 viewProjection, Vector4 baseColour, Vector3 emission, uint texture,
                     int firstIndex = 0, int indexCount = -1)
    {
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.SetUniformMatrix(_mvp, GlSpace.ToRaylib(model * viewProjection));
        Rlgl.SetUniformMatrix(_model, GlSpace.ToRaylib(model));
        // Normals take the inverse transpose; in raylib's transposed form that is the plain inverse.
        Rlgl.SetUniformMatrix(_normal, inverse);
        if (baseColour != _lastBase)
        {
            Set(_base, baseColour);
            _lastBase = baseColour;
        }
        if (emission != _lastEmission)
        {
            Set(_emission, emission);
            _lastEmission = emission;
        }
        Rlgl.EnableTexture(texture == 0 ? Rlgl.GetTextureIdDefault() : texture);
        // A negative count, the default, draws the whole mesh; otherwise the run is counted in the
        // index list originally uploaded.
        if (indexCount < 0) mesh.DrawParts();
        else mesh.DrawRange(firstIndex, indexCount);
    }

    private static void Set(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    private static void Set(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    public void Dispose() => RL.UnloadShader(_shader);
}
