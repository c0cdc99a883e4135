/*
 * Registers a scene under a fixed name and builds it wholly in code when the host calls Build. Box
 * makes each solid object and hands back its renderer, which Build uses to turn one of them into a
 * glowing one. Fog, sun, spot light, emission, and static and movable objects all appear in one
 * camera view, so a fault in any of them can be seen there.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.App;

/// <summary>"DesktopTest": a small lit scene with a canvas, for checking the window's drawing by eye and in the smoke test.</summary>
public static class DesktopTestScene
{
    public const string Name = "DesktopTest";

    /// <summary>
    /// Only stores the delegate under the name; no object is created at this point.
    /// </summary>
    public static void Register(EngineHost host) => host.Scenes.Register(Name, Build);

    private static void Build(EngineHost host)
    {
        var environment = new GameObject("Environment").AddComponent<RenderEnvironment>();
        environment.ambientLight = new Color(0.36f, 0.39f, 0.45f);
        environment.fog = true;
        environment.fogMode = FogMode.Linear;
        environment.fogColor = new Color(0.76f, 0.83f, 0.9f);
        // The boxes stand within about 15 units of the camera, nearer than the fog's start, so the
        // fog tints only the more distant ground.
        environment.fogStartDistance = 25f;
        environment.fogEndDistance = 140f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 0.95f;
        sun.transform.rotation = Quat.Euler(new Vector3(50f, -35f, 0f));

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.gameObject.tag = "MainCamera";
        camera.fieldOfView = 55f;
        camera.transform.position = new Vector3(0f, 4.5f, -11f);
        camera.transform.LookAt(new Vector3(0f, 0.8f, 2f));

        Box("Ground", PrimitiveType.Plane, Vector3.Zero, new Vector3(40f, 1f, 40f), new Color(0.42f, 0.5f, 0.36f), isStatic: true);
        // The height is half the box's scale, 0.75 for 1.5, so the box rests on the ground at 0.
        // The other boxes follow the same rule.
        Box("Red Box", PrimitiveType.Cube, new Vector3(-3f, 0.75f, 1f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.85f, 0.22f, 0.18f), yaw: 20f);
        Box("Blue Box", PrimitiveType.Cube, new Vector3(0.5f, 1f, 3.5f), new Vector3(2f, 2f, 2f), new Color(0.2f, 0.45f, 0.85f), yaw: -15f, isStatic: true);
        Box("Yellow Box", PrimitiveType.Cube, new Vector3(3.5f, 0.5f, 0f), new Vector3(1f, 1f, 1f), new Color(0.95f, 0.78f, 0.2f), yaw: 40f);
        var lamp = Box("Glowing Box", PrimitiveType.Cube, new Vector3(-0.8f, 0.4f, -1.5f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.1f, 0.1f, 0.1f), yaw: 10f);
        // Box has just assigned the material, so it is not null here. It belongs to this box
        // alone, and no other box starts to glow.
        lamp.sharedMaterial!.SetColor(Material.EmissionColor, new Color(0.2f, 0.9f, 0.5f));
        lamp.sharedMaterial.EnableKeyword(Material.EmissionKeyword);

        // A headlight-like spot light throwing a warm pool on the ground beside the glowing box.
        var spot = new GameObject("Spot Light").AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.color = new Color(1f, 0.85f, 0.55f);
        spot.intensity = 1.6f;
        spot.range = 9f;
        spot.spotAngle = 50f;
        // The aim point is about 3.6 units away, well inside the range of 9.
        spot.transform.position = new Vector3(1.8f, 3f, -2.5f);
        spot.transform.LookAt(new Vector3(1.8f, 0f, -0.5f));
    }

    private static MeshRenderer Box(string name, PrimitiveType shape, Vector3 position, Vector3 scale, Color colour, float yaw = 0f, bool isStatic = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        go.transform.rotation = Quat.Euler(new Vector3(0f, yaw, 0f));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.isStatic = isStatic;
        // A new material per object keeps later changes to one box from showing on another.
        renderer.sharedMaterial = new Material { name = name, color = colour };
        return renderer;
    }
}
