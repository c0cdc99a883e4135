using System.Numerics;
using Morvane.OrbitCamera;

namespace Countersteer.Game.Tests.OrbitCamera;

/// <summary>A headless host with a target at (0, 0.5, 0) and an orbit camera looking at it from a yaw, pitch and distance.</summary>
internal sealed class OrbitRig : IDisposable
{
    public const int WallLayer = 8;
    public readonly EngineHost Host;
    public readonly zt_CameraOrbit Orbit;
    public readonly Camera Camera;
    public readonly Transform Target;

    private OrbitRig(EngineHost host, zt_CameraOrbit orbit, Transform target)
    {
        Host = host;
        Orbit = orbit;
        Camera = orbit.GetComponent<Camera>()!;
        Target = target;
    }

    public ScriptedInput Input => Host.Input();

    /// <summary>Builds the rig; <paramref name="configure"/> sets the camera's fields before its first frame. No frame has run yet.</summary>
    public static OrbitRig Create(Action<zt_CameraOrbit>? configure = null, float yaw = 0f, float pitch = 15f, float distance = 6f)
    {
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions { Seed = 1 });
        host.MakeCurrent();
        var target = new GameObject("Car").transform;
        target.position = new Vector3(0f, 0.5f, 0f);
        var go = new GameObject("Main Camera");
        var rotation = Quat.Euler(pitch, yaw, 0f);
        go.transform.SetPositionAndRotation(target.position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation), rotation);
        go.AddComponent<Camera>().fieldOfView = 45f;
        var orbit = go.AddComponent<zt_CameraOrbit>();
        orbit.Target = target;
        orbit.DistanceClamp = new Vector2(2f, 10f);
        orbit.AutoRotSpeed = 0f;
        orbit.CollisionRadius = 0.2f;
        configure?.Invoke(orbit);
        // The pointer rests mid-screen from the start, so the first frame reads no travel.
        host.Input().MoveMouse(640f, 360f);
        return new OrbitRig(host, orbit, target);
    }

    public float Yaw => Angles.Signed(Orbit.transform.eulerAngles.Y);
    public float Pitch => Angles.Signed(Orbit.transform.eulerAngles.X);
    public float CameraDistance => Vector3.Distance(Orbit.transform.position, Orbit.TargetPosition);

    /// <summary>Presses the left button at the screen centre, moves the pointer by (dx, dy) pixels (y up) over some frames, and releases.</summary>
    public void Drag(float dx, float dy, int frames = 20, float fromX = 640f, float fromY = 360f)
    {
        Input.MoveMouse(fromX, fromY);
        Host.Step();
        Input.PressMouse();
        Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.MoveMouse(fromX + dx * i / frames, fromY + dy * i / frames);
            Host.Step();
        }
        Input.ReleaseMouse();
        Host.Step();
    }

    /// <summary>A solid box on the wall layer, its centre at <paramref name="centre"/>.</summary>
    public GameObject Wall(Vector3 centre, Vector3 size)
    {
        var wall = new GameObject("Wall") { layer = WallLayer };
        wall.transform.position = centre;
        wall.AddComponent<BoxCollider>().size = size;
        return wall;
    }

    public void Dispose() => Host.Dispose();
}

internal static class Angles
{
    /// <summary>An angle read from Euler angles (0–360) as −180..180.</summary>
    public static float Signed(float a) => a > 180f ? a - 360f : a;
}
