/*
 * Builds the benchmark world from engine objects and times the frames that draw it. The
 * constructor registers a scene builder with the host and loads that scene; after that each call
 * to Frame steps the host once and returns the elapsed time. Positions, colours, lighting and HUD
 * rectangles come from BenchLayout, so a change to the picture belongs there. Moving boxes carry a
 * Circler, which asks the same layout for its position on each update.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>The same world built from engine objects and drawn by the desktop backend.</summary>
internal sealed class EngineRun
{
    public const string SceneName = "RenderBench";

    private readonly EngineHost _host;
    private readonly System.Diagnostics.Stopwatch _watch = new();

    /// <summary>
    /// The scene must be registered before it is loaded, since loading finds it by name.
    /// </summary>
    public EngineRun(EngineHost host, BenchLayout layout)
    {
        _host = host;
        host.Scenes.Register(SceneName, h => Build(h, layout));
        host.Scenes.LoadScene(SceneName);
    }

    /// <summary>Runs one engine frame and returns its time in milliseconds.</summary>
    public double Frame()
    {
        // The clock covers the whole host step, scripts such as Circler included, and not drawing
        // alone.
        _watch.Restart();
        _host.Step();
        return _watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Scene builder: environment, sun, camera and boxes first, then the HUD, which a small layout
    /// skips by returning early.
    /// </summary>
    private static void Build(EngineHost host, BenchLayout layout)
    {
        var env = new GameObject("Environment").AddComponent<RenderEnvironment>();
        var a = BenchLayout.Ambient;
        env.ambientLight = new Color(a.X, a.Y, a.Z);
        env.fog = true;
        env.fogMode = FogMode.Linear;
        var fog = BenchLayout.FogColour;
        env.fogColor = new Color(fog.X, fog.Y, fog.Z);
        env.fogStartDistance = BenchLayout.FogStart;
        env.fogEndDistance = BenchLayout.FogEnd;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        // Only X is read, which is enough while SunColour holds the same 0.9 in all three
        // channels; a tinted sun would need its colour set as well.
        sun.intensity = BenchLayout.SunColour.X;
        // The light looks along the direction in which sunlight travels, not towards the sun.
        sun.transform.rotation = Quat.LookRotation(BenchLayout.SunDirection);

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.tag = "MainCamera";
        camera.fieldOfView = BenchLayout.FieldOfView;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 1000f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        var clear = BenchLayout.ClearColour;
        camera.backgroundColor = new Color(clear.X, clear.Y, clear.Z);
        camera.transform.position = layout.CameraPosition;
        camera.transform.LookAt(layout.CameraTarget);

        // One material per palette colour, shared by the boxes of that colour; Box.Colour indexes
        // this array, so the order must match Colours.
        var materials = Array.ConvertAll(BenchLayout.Colours, c => new Material { color = new Color(c.X, c.Y, c.Z, c.W) });
        foreach (var b in layout.Statics) Box("Static", b, b.Position, materials, isStatic: true);
        for (int i = 0; i < layout.Dynamics.Count; i++)
        {
            // Placed where the circle begins on frame 0, which is 6 units away from the position
            // stored in the layout.
            var r = Box("Dynamic", layout.Dynamics[i], layout.DynamicPosition(i, 0), materials, isStatic: false);
            var mover = r.gameObject.AddComponent<Circler>();
            // Both fields must be set before the first Update, which uses the layout without a
            // null check.
            mover.layout = layout;
            mover.index = i;
        }

        // The HUD: the same panels and labels as the raw run, placed in pixels from the top-left corner.
        if (!layout.Hud) return;
        var canvas = new GameObject("HUD");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < BenchLayout.HudPanels; i++)
        {
            var (x, y, w, h) = BenchLayout.Panel(i);
            var image = Widget<Image>(canvas, $"Panel {i}", x, y, w, h);
            image.color = new Color(20 / 255f, 24 / 255f, 32 / 255f, 190 / 255f);
        }
        for (int i = 0; i < BenchLayout.HudTexts; i++)
        {
            var (x, y) = BenchLayout.Label(i);
            var text = Widget<Text>(canvas, $"Label {i}", x, y, 260, 28);
            text.text = BenchLayout.LabelText(i);
            text.fontSize = 22;
            text.alignment = TextAnchor.MiddleLeft;
        }
    }

    private static T Widget<T>(GameObject canvas, string name, float x, float y, float w, float h) where T : Graphic
    {
        var go = new GameObject(name);
        go.transform.SetParent(canvas.transform, false);
        var rect = go.AddComponent<RectTransform>();
        // Anchors and pivot all sit at the parent's top-left corner, so the offset runs from that
        // corner to the widget's own.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0, 1);
        // The layout counts y downwards and the rect upwards, hence the sign: the first panel, at
        // (20, 620), goes to (20, -620).
        rect.anchoredPosition = new Vector2(x, -y);
        rect.sizeDelta = new Vector2(w, h);
        var g = go.AddComponent<T>();
        g.raycastTarget = false;
        return g;
    }

    /// <summary>
    /// Scales a cube to the box's size and turns it by its yaw in degrees. The renderer is returned
    /// so that the caller can add a Circler to its object.
    /// </summary>
    private static MeshRenderer Box(string name, BenchLayout.Box b, Vector3 at, Material[] materials, bool isStatic)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = b.Size;
        go.transform.rotation = Quat.Euler(new Vector3(0, b.Yaw, 0));
        var r = go.AddComponent<MeshRenderer>();
        r.shape = PrimitiveType.Cube;
        r.isStatic = isStatic;
        r.sharedMaterial = materials[b.Colour];
        return r;
    }
}

/// <summary>Moves a dynamic box round its circle every frame.</summary>
public sealed class Circler : Behaviour
{
    internal BenchLayout? layout;
    internal int index;

    /// <summary>
    /// The position is computed from the frame number, not added to the last one, so no error
    /// builds up. At 0.02 radians a frame a full circle takes about 314 frames.
    /// </summary>
    protected override void Update() => transform.position = layout!.DynamicPosition(index, Time.frameCount);
}
