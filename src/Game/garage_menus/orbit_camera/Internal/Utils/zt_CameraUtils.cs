using Countersteer.Engine;

namespace Morvane.OrbitCamera;

/// <summary>Angle clamping and cursor lock helpers of the orbit camera.</summary>
public static class zt_CameraUtils
{
    /// <summary>Wraps at most once into −360..360, then limits to <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }

    public static void LockCursor(bool mLock)
    {
        Cursor.visible = !mLock;
        Cursor.lockState = mLock ? CursorLockMode.Locked : CursorLockMode.None;
    }

    /// <summary>True while the cursor is hidden or locked.</summary>
    public static bool GetCursorState => !Cursor.visible || Cursor.lockState == CursorLockMode.Locked;
}
