using System.Numerics;

namespace Countersteer.Engine;

/// <summary>What a camera paints before drawing the scene.</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>A perspective view of the scene from its object's pose; the backend draws each enabled camera by depth.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Cameras draw in rising depth order; a later camera paints over an earlier one.</summary>
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    /// <summary>The clear colour (for <see cref="CameraClearFlags.SolidColor"/>).</summary>
    public Color backgroundColor = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    /// <summary>Layers drawn by this camera, one bit per layer.</summary>
    public int cullingMask = -1;

    internal int liveSlot = -1;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else none.</summary>
    public static Camera? main => EngineHost.Current.Rendering.MainCamera;

    public static int allCamerasCount => EngineHost.Current.Rendering.Cameras.Count;

    public static Camera[] allCameras => EngineHost.Current.Rendering.Cameras.ToArray();

    public int pixelWidth => host.Backend.ScreenWidth;
    public int pixelHeight => host.Backend.ScreenHeight;
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    protected override void OnEnable() => host.Rendering.Cameras.Add(this);

    protected override void OnDisable() => host.Rendering.Cameras.Remove(this);

    /// <summary>Viewport position: x and y 0–1 from the bottom-left, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        return new Vector3(
            0.5f + local.X / (z * tan * aspect) * 0.5f,
            0.5f + local.Y / (z * tan) * 0.5f,
            local.Z);
    }

    /// <summary>Screen position in pixels from the bottom-left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float nx = (screen.X / Math.Max(1, pixelWidth)) * 2f - 1f;
        float ny = (screen.Y / Math.Max(1, pixelHeight)) * 2f - 1f;
        var local = new Vector3(nx * tan * aspect, ny * tan, 1f);
        var dir = Vector3.Transform(local, transform.rotation);
        var origin = transform.position + dir * nearClipPlane;
        return new Ray(origin, dir);
    }

    /// <summary>The world point at a screen pixel and a distance <c>z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float nx = (screen.X / Math.Max(1, pixelWidth)) * 2f - 1f;
        float ny = (screen.Y / Math.Max(1, pixelHeight)) * 2f - 1f;
        var local = new Vector3(nx * tan * aspect * screen.Z, ny * tan * screen.Z, screen.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }
}
