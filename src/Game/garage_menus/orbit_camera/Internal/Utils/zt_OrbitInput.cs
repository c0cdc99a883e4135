using System.Numerics;
using Countersteer.Engine;

namespace Morvane.OrbitCamera;

/// <summary>What the orbit camera's input components share: the test of their camera reference.</summary>
internal static class zt_OrbitInput
{
    public const string MissingCameraWarning = "Please assign a camera orbit target";

    /// <summary>The camera when it is set and alive; otherwise the warning and null.</summary>
    public static zt_CameraOrbit? CameraOrWarn(zt_CameraOrbit? camera)
    {
        if (camera.Alive() is { } alive) return alive;
        Debug.LogWarning(MissingCameraWarning);
        return null;
    }

    public const string ResumeMethod = "ReanudeControl";
    public const float ResumeDelay = 0.2f;

    /// <summary>
    /// With exactly two moving fingers: moves the wanted distance by the change in their separation times
    /// <paramref name="speed"/> (spreading moves in) and, when <paramref name="cancelRotate"/>, suspends the camera's
    /// input until 0.2 s after the last pinch. Returns whether it suspended.
    /// </summary>
    public static bool Pinch(zt_CameraOrbit camera, Behaviour owner, float speed, bool cancelRotate)
    {
        if (Input.touchCount != 2) return false;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        if (a.phase != TouchPhase.Moved || b.phase != TouchPhase.Moved) return false;
        float now = Vector2.Distance(a.position, b.position);
        float before = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
        camera.SetStaticZoom((before - now) * speed);
        if (!cancelRotate) return false;
        owner.CancelInvoke(ResumeMethod);
        camera.Interact = false;
        camera.CanRotate = false;
        owner.Invoke(ResumeMethod, ResumeDelay);
        return true;
    }

    /// <summary>The unit vector along <paramref name="v"/>, or zero when it is too short to have a direction.</summary>
    public static Vector2 Direction(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }
}
