using System.Numerics;

namespace Countersteer.Bench;

/// <summary>
/// The benchmark's world, the same for both runs: boxes on a field that the camera sees whole (so culling
/// keeps every triangle on both sides), moving boxes circling among them, one sun, ambient light, linear
/// fog and a HUD.
/// </summary>
internal sealed class BenchLayout
{
    public const int StaticBoxes = 2000;
    public const int HudTexts = 20;
    public const int HudPanels = 20;

    public readonly record struct Box(Vector3 Position, Vector3 Size, float Yaw, int Colour);

    public static readonly Vector4[] Colours =
    {
        new(0.85f, 0.25f, 0.2f, 1), new(0.2f, 0.55f, 0.85f, 1), new(0.95f, 0.75f, 0.2f, 1),
        new(0.3f, 0.75f, 0.35f, 1), new(0.7f, 0.7f, 0.72f, 1), new(0.55f, 0.35f, 0.75f, 1),
    };

    // The lighting both sides give the lit shader.
    public static readonly Vector3 Ambient = new(0.4f, 0.42f, 0.46f);
    public static readonly Vector3 SunColour = new(0.9f, 0.9f, 0.9f);
    /// <summary>The way sunlight travels (engine frame).</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.77f, 0.53f));
    public static readonly Vector3 FogColour = new(0.53f, 0.67f, 0.8f);
    public const float FogStart = 60f;
    public const float FogEnd = 400f;
    public static readonly Vector3 ClearColour = new(135 / 255f, 170 / 255f, 205 / 255f);

    public readonly bool Hud;
    public readonly List<Box> Statics = new();
    public readonly List<Box> Dynamics = new();
    public Vector3 CameraPosition = new(0, 60, -75);
    public Vector3 CameraTarget = new(0, 0, 55);
    public const float FieldOfView = 60f;

    /// <summary>With <paramref name="small"/> the moving boxes are small and there is no HUD: a picture of many cheap draws.</summary>
    public BenchLayout(int movingBoxes, bool small = false)
    {
        Hud = !small;
        var movingSize = small ? new Vector3(0.45f, 0.3f, 1f) : new Vector3(1.8f, 1.2f, 4f);
        var rng = new Random(7);
        float F(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (int i = 0; i < StaticBoxes; i++)
        {
            var size = new Vector3(F(0.8f, 3f), F(0.8f, 6f), F(0.8f, 3f));
            Statics.Add(new Box(new Vector3(F(-50, 50), size.Y / 2, F(0, 130)), size, F(0, 360), i % Colours.Length));
        }
        for (int i = 0; i < movingBoxes; i++)
            Dynamics.Add(new Box(new Vector3(F(-40, 40), 1f, F(10, 110)), movingSize, F(0, 360), i % Colours.Length));
    }

    /// <summary>Where dynamic box <paramref name="i"/> is on frame <paramref name="frame"/>: circling its start.</summary>
    public Vector3 DynamicPosition(int i, int frame)
    {
        var b = Dynamics[i];
        float a = frame * 0.02f + i;
        return b.Position + new Vector3(MathF.Cos(a) * 6f, 0, MathF.Sin(a) * 6f);
    }

    /// <summary>HUD widget rectangles in 1280×720 pixels: a row of panels and a column of labels.</summary>
    public static (float x, float y, float w, float h) Panel(int i) => (20 + (i % 10) * 124, 620 + (i / 10) * 46, 116, 40);
    public static (float x, float y) Label(int i) => (i < 10 ? 24 : 1000, 20 + (i % 10) * 30);
    public static string LabelText(int i) => i switch
    {
        0 => "SCORE 12,450",
        1 => "DRIFT x3",
        2 => "LAP 2/3",
        _ => $"Widget {i:00}: 128 km/h",
    };

    /// <summary>A box's 24 vertices and 36 indices in world space (clockwise front faces).</summary>
    public static void AppendBox(Box b, Vector3 position, List<Vector3> positions, List<Vector3> normals, List<int> indices)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, b.Yaw * MathF.PI / 180f);
        var h = b.Size / 2;
        ReadOnlySpan<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes spanning the face, ordered so the corners run clockwise seen from outside (left-handed).
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(u, n);
            int start = positions.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                var local = (n + u * su + v * sv) * h;
                positions.Add(position + Vector3.Transform(local, rot));
                normals.Add(Vector3.Transform(n, rot));
            }
            indices.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
    }
}
