using System.Diagnostics;
using System.Numerics;
using Countersteer.Desktop;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Bench;

/// <summary>The reference: plain Raylib calls drawing every box as one merged mesh, with the same HUD.</summary>
internal sealed unsafe class RawRun : IDisposable
{
    private readonly Mesh _mesh;
    private readonly Material _material;
    private readonly Camera3D _camera;
    private readonly TextPainter _painter;
    private readonly Stopwatch _watch = new();

    public RawRun(BenchLayout layout, FontSet fonts)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var colours = new List<byte>();
        void Add(BenchLayout.Box b, Vector3 at)
        {
            int before = positions.Count;
            BenchLayout.AppendBox(b, at, positions, normals, indices);
            var c = BenchLayout.Colours[b.Colour];
            for (int i = before; i < positions.Count; i++)
            {
                // Raylib's default shader is unlit: bake a simple light into the vertex colours.
                float light = 0.45f + 0.55f * MathF.Max(0, Vector3.Dot(normals[i], Vector3.Normalize(new Vector3(0.4f, 1f, -0.3f))));
                colours.AddRange(new[] { (byte)(c.X * light * 255), (byte)(c.Y * light * 255), (byte)(c.Z * light * 255), (byte)255 });
            }
        }
        foreach (var b in layout.Statics) Add(b, b.Position);
        for (int i = 0; i < layout.Dynamics.Count; i++) Add(layout.Dynamics[i], layout.DynamicPosition(i, 0));

        // Raylib is right-handed: mirror z, and turn every triangle round so fronts stay fronts.
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<byte>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < positions.Count; i++)
        {
            v[i] = positions[i] * new Vector3(1, 1, -1);
            n[i] = normals[i] * new Vector3(1, 1, -1);
        }
        for (int i = 0; i < colours.Count; i++) col[i] = colours[i];
        for (int i = 0; i < indices.Count; i += 3)
        {
            idx[i] = (ushort)indices[i];
            idx[i + 1] = (ushort)indices[i + 2];
            idx[i + 2] = (ushort)indices[i + 1];
        }
        RL.UploadMesh(ref mesh, false);
        _mesh = mesh;
        _material = RL.LoadMaterialDefault();
        _camera = new Camera3D(layout.CameraPosition * new Vector3(1, 1, -1), layout.CameraTarget * new Vector3(1, 1, -1),
                               Vector3.UnitY, BenchLayout.FieldOfView, CameraProjection.Perspective);
        _painter = new TextPainter(fonts);
    }

    /// <summary>Draws one frame and returns its time in milliseconds; with <paramref name="shot"/> the frame is also saved.</summary>
    public double Frame(string? shot = null)
    {
        _watch.Restart();
        RL.BeginDrawing();
        RL.ClearBackground(new Color(135, 170, 205, 255));
        RL.BeginMode3D(_camera);
        RL.DrawMesh(_mesh, _material, Matrix4x4.Identity);
        RL.EndMode3D();
        for (int i = 0; i < BenchLayout.HudPanels; i++)
        {
            var (x, y, w, h) = BenchLayout.Panel(i);
            RL.DrawRectangleRec(new Rectangle(x, y, w, h), new Color(20, 24, 32, 190));
        }
        for (int i = 0; i < BenchLayout.HudTexts; i++)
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

    public void Dispose()
    {
        RL.UnloadMesh(_mesh);
    }
}
