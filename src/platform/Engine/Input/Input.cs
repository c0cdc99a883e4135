using System.Numerics;

namespace Countersteer.Engine;

/// <summary>The input of the host running on this thread (see <see cref="InputState"/>).</summary>
public static class Input
{
    private static InputState S => EngineHost.Current.InputState;

    public static float GetAxis(string axisName) => S.GetAxis(axisName);
    public static float GetAxisRaw(string axisName) => S.GetAxisRaw(axisName);

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up (z is 0).</summary>
    public static Vector3 mousePosition => new(S.mousePosition, 0f);
    /// <summary>Wheel movement this frame in notches (y).</summary>
    public static Vector2 mouseScrollDelta => new(0f, S.scrollDelta);
    public static bool mousePresent => S.mousePresent;

    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Touch[] touches => S.touches;
    public static bool touchSupported => S.touchSupported;
    public static bool multiTouchEnabled => true;

    public static bool simulateMouseWithTouches
    {
        get => S.simulateMouseWithTouches;
        set => S.simulateMouseWithTouches = value;
    }

    /// <summary>Any key or pointer button held.</summary>
    public static bool anyKey => S.anyKey;
    /// <summary>Any key or pointer button pressed this frame.</summary>
    public static bool anyKeyDown => S.anyKeyDown;
    public static string inputString => S.inputString;

    public static void ResetInputAxes() => S.ResetInputAxes();
}
