using System.Diagnostics;
using System.Numerics;
using Countersteer.Desktop;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Bench;

/// <summary>
/// The reference: plain Raylib calls drawing the same triangles with the game's lit shader (content/shaders,
/// the same sun, ambient light and linear fog): the static boxes as one merged mesh, each moving box as its
/// own draw of a unit cube moved there this frame, and the same HUD. The draws are the leanest Raylib code
/// for the picture: the shader and texture bound once a frame, then per box only its matrices and colour
/// set and its buffers drawn (the uniforms that <c>DrawMesh</c> would set, computed as it computes them).
/// </summary>
internal sealed unsafe class RawRun : IDisposable
{
    private static readonly Vector3 Mirror = new(1, 1, -1);
    private readonly BenchLayout _layout;
    private readonly Mesh _statics;
    private readonly Mesh _cube;
    private readonly Shader _shader;
    private readonly Camera3D _camera;
    private readonly TextPainter _painter;
    private readonly Stopwatch _watch = new();
    private readonly int _baseColour, _mvp, _model, _normal, _texture;
    private int _frame;

    public RawRun(BenchLayout layout, FontSet fonts, string contentRoot)
    {
        _layout = layout;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var colours = new List<byte>();
        foreach (var b in layout.Statics)
        {
            int before = positions.Count;
            BenchLayout.AppendBox(b, b.Position, positions, normals, indices);
            var c = BenchLayout.Colours[b.Colour];
            for (int i = before; i < positions.Count; i++)
                colours.AddRange(new[] { (byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)255 });
        }

        // Raylib is right-handed: mirror z, and turn every triangle round so fronts stay fronts.
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<byte>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < positions.Count; i++)
        {
            v[i] = positions[i] * Mirror;
            n[i] = normals[i] * Mirror;
        }
        for (int i = 0; i < colours.Count; i++) col[i] = colours[i];
        for (int i = 0; i < indices.Count; i += 3)
        {
            idx[i] = (ushort)indices[i];
            idx[i + 1] = (ushort)indices[i + 2];
            idx[i + 2] = (ushort)indices[i + 1];
        }
        RL.UploadMesh(ref mesh, false);
        _statics = mesh;
        _cube = RL.GenMeshCube(1f, 1f, 1f);

        _shader = RL.LoadShaderFromMemory(File.ReadAllText(Path.Combine(contentRoot, "shaders", "lit.vs")),
                                          File.ReadAllText(Path.Combine(contentRoot, "shaders", "lit.fs")));
        _baseColour = RL.GetShaderLocation(_shader, "baseColor");
        _mvp = RL.GetShaderLocation(_shader, "mvp");
        _model = RL.GetShaderLocation(_shader, "matModel");
        _normal = RL.GetShaderLocation(_shader, "matNormal");
        _texture = RL.GetShaderLocation(_shader, "texture0");

        var eye = layout.CameraPosition * Mirror;
        var target = layout.CameraTarget * Mirror;
        _camera = new Camera3D(eye, target, Vector3.UnitY, BenchLayout.FieldOfView, CameraProjection.Perspective);
        float span = BenchLayout.FogEnd - BenchLayout.FogStart;
        SetVec3("cameraPosition", eye);
        SetVec3("cameraForward", Vector3.Normalize(target - eye));
        SetVec3("ambientColor", BenchLayout.Ambient);
        SetVec3("sunDirection", BenchLayout.SunDirection * Mirror);
        SetVec3("sunColor", BenchLayout.SunColour);
        SetVec3("emission", Vector3.Zero);
        SetVec3("fogColor", BenchLayout.FogColour);
        RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "fogParams"), new Vector4(1f / span, -BenchLayout.FogStart / span, 0, 0), ShaderUniformDataType.Vec4);
        _painter = new TextPainter(fonts);
    }

    public int Triangles => _statics.TriangleCount + _layout.Dynamics.Count * _cube.TriangleCount;

    private void SetVec3(string name, Vector3 value) =>
        RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);

    /// <summary>Draws one frame and returns its time in milliseconds; with <paramref name="shot"/> the frame is also saved.</summary>
    public double Frame(string? shot = null)
    {
        _watch.Restart();
        _frame++;
        RL.BeginDrawing();
        var c = BenchLayout.ClearColour;
        RL.ClearBackground(new Color((byte)MathF.Round(c.X * 255), (byte)MathF.Round(c.Y * 255), (byte)MathF.Round(c.Z * 255), (byte)255));
        RL.BeginMode3D(_camera);
        // Meshes without vertex colours or glow read these fixed values.
        var white = Vector4.One;
        var none = Vector4.Zero;
        Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.SetVertexAttributeDefault(4, &none, (int)ShaderAttributeDataType.Vec4, 4);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.EnableShader(_shader.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        int slot = 0;
        Rlgl.SetUniform(_texture, &slot, (int)ShaderUniformDataType.Int, 1);
        var one = Vector4.One;
        Rlgl.SetUniform(_baseColour, &one, (int)ShaderUniformDataType.Vec4, 1);
        Draw(_statics, Matrix4x4.Identity, view, projection);
        for (int i = 0; i < _layout.Dynamics.Count; i++)
        {
            var b = _layout.Dynamics[i];
            var model = Matrix4x4.CreateScale(b.Size) * Matrix4x4.CreateRotationY(-b.Yaw * MathF.PI / 180f) *
                        Matrix4x4.CreateTranslation(_layout.DynamicPosition(i, _frame) * Mirror);
            var colour = BenchLayout.Colours[b.Colour];
            Rlgl.SetUniform(_baseColour, &colour, (int)ShaderUniformDataType.Vec4, 1);
            Draw(_cube, Matrix4x4.Transpose(model), view, projection);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        RL.EndMode3D();
        for (int i = 0; i < (_layout.Hud ? BenchLayout.HudPanels : 0); i++)
        {
            var (x, y, w, h) = BenchLayout.Panel(i);
            RL.DrawRectangleRec(new Rectangle(x, y, w, h), new Color(20, 24, 32, 190));
        }
        for (int i = 0; i < (_layout.Hud ? BenchLayout.HudTexts : 0); i++)
        {
            var (x, y) = BenchLayout.Label(i);
            _painter.Draw(BenchLayout.LabelText(i), new Rectangle(x, y, 260, 28), 22, new Vector2(0, 0.5f), new Color(255, 255, 255, 255));
        }
        if (shot is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            RL.ExportImage(image, shot);
            RL.UnloadImage(image);
        }
        RL.EndDrawing();
        return _watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>One mesh's draw: its model, normal and full matrices (raylib's order), then its buffers.</summary>
    private void Draw(in Mesh mesh, Matrix4x4 model, Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.SetUniformMatrix(_model, model);
        Rlgl.SetUniformMatrix(_normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(_mvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    public void Dispose()
    {
        RL.UnloadMesh(_statics);
        RL.UnloadMesh(_cube);
        RL.UnloadShader(_shader);
    }
}
