using System.Numerics;
using Countersteer.Engine;

namespace Morvane.OrbitCamera;

/// <summary>
/// The orbit camera's rotate input in one frame: held and released by the chosen buttons. On the desktop a press
/// belongs to whatever it began over: one that began over the interface (a button, a GUI-pass palette) or while the
/// camera's input was off never counts as held, however far it is then dragged.
/// </summary>
internal sealed class zt_RotateInput
{
    private bool _holdStarted;
    private bool _holdBlocked;

    public bool Held { get; private set; }
    public bool Released { get; private set; }

    /// <summary>A desktop hold that began in the open is going on.</summary>
    public bool OwnsHold => _holdStarted && !_holdBlocked;

    public void Read(CameraMouseInputType type, bool mobile, bool interact)
    {
        bool held = RawHeld(type);
        bool released = RawReleased(type);
        if (mobile)
        {
            Held = held;
            Released = released;
            return;
        }
        if (held && !_holdStarted)
        {
            _holdStarted = true;
            _holdBlocked = !interact || PointerOverInterface();
        }
        Held = held && !_holdBlocked;
        Released = released && !_holdBlocked;
        if (!held)
        {
            _holdStarted = false;
            _holdBlocked = false;
        }
    }

    /// <summary>The mouse is over a UI element that takes rays, or over something the GUI pass drew.</summary>
    public static bool PointerOverInterface()
    {
        var pointer = Input.mousePosition;
        return EventSystem.current.IsPointerOverGameObject() || zt_OrbitGuiCover.IsCovered(new Vector2(pointer.X, pointer.Y));
    }

    private static bool RawHeld(CameraMouseInputType type) => type switch
    {
        CameraMouseInputType.LeftMouse => Input.GetKey(KeyCode.Mouse0),
        CameraMouseInputType.RightMouse => Input.GetKey(KeyCode.Mouse1),
        CameraMouseInputType.LeftAndRight => Input.GetKey(KeyCode.Mouse0) || Input.GetKey(KeyCode.Mouse1),
        CameraMouseInputType.MouseScroll => Input.GetKey(KeyCode.Mouse2),
        CameraMouseInputType.MobileTouch => Input.GetMouseButton(0) || Input.GetMouseButton(1),
        CameraMouseInputType.All => Input.GetKey(KeyCode.Mouse0) || Input.GetKey(KeyCode.Mouse1) || Input.GetKey(KeyCode.Mouse2) || Input.GetMouseButton(0),
        _ => false,
    };

    private static bool RawReleased(CameraMouseInputType type) => type switch
    {
        CameraMouseInputType.LeftMouse => Input.GetKeyUp(KeyCode.Mouse0) || Input.GetMouseButtonUp(0),
        CameraMouseInputType.RightMouse => Input.GetKeyUp(KeyCode.Mouse1),
        CameraMouseInputType.LeftAndRight => Input.GetKeyUp(KeyCode.Mouse0) || Input.GetKeyUp(KeyCode.Mouse1),
        CameraMouseInputType.MouseScroll => Input.GetKeyUp(KeyCode.Mouse2),
        CameraMouseInputType.MobileTouch => Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1),
        CameraMouseInputType.All => Input.GetKeyUp(KeyCode.Mouse0) || Input.GetKeyUp(KeyCode.Mouse1) || Input.GetKeyUp(KeyCode.Mouse2) || Input.GetMouseButtonUp(0),
        _ => false,
    };
}
