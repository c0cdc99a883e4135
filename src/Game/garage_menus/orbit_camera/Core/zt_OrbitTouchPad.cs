using System.Numerics;
using Countersteer.Engine;

namespace Morvane.OrbitCamera;

/// <summary>
/// A touch area of the canvas that turns the orbit camera like a joystick (a fixed step per drag event along the
/// direction from the press point) and zooms it by pinching.
/// </summary>
public class zt_OrbitTouchPad : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>While set, drags do not turn the camera; pinching still zooms.</summary>
    public bool OverrideEditor = true;
    public zt_CameraOrbit? cameraOrbit;
    public Vector2 MovementMultiplier = new(1f, 1f);
    public bool CancelRotateOnPinch = true;
    public float m_PinchZoomSpeed = 0.5f;
    public Vector2 origin;
    public Vector2 direction;
    public bool touched;
    public int pointerID;
    public bool Pinched;

    protected override void Awake()
    {
        touched = false;
        direction = Vector2.Zero;
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (zt_OrbitInput.CameraOrWarn(cameraOrbit) is null || touched) return;
        touched = true;
        pointerID = data.pointerId;
        origin = data.position;
    }

    public void OnDrag(PointerEventData data)
    {
        if (zt_OrbitInput.CameraOrWarn(cameraOrbit) is not { } cam) return;
        PinchZoom(data);
        if (Pinched || OverrideEditor || data.pointerId != pointerID) return;
        direction = zt_OrbitInput.Direction(data.position - origin);
        cam.Horizontal = direction.X * MovementMultiplier.X;
        cam.Vertical = -direction.Y * MovementMultiplier.Y;
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (zt_OrbitInput.CameraOrWarn(cameraOrbit) is null || data.pointerId != pointerID) return;
        touched = false;
        direction = Vector2.Zero;
    }

    /// <summary>The pinch step; the argument is not used.</summary>
    public void PinchZoom(PointerEventData? data)
    {
        if (cameraOrbit.Alive() is { } cam && zt_OrbitInput.Pinch(cam, this, m_PinchZoomSpeed, CancelRotateOnPinch)) Pinched = true;
    }

    public void ReanudeControl()
    {
        if (cameraOrbit.Alive() is { } cam)
        {
            cam.Interact = true;
            cam.CanRotate = true;
        }
        Pinched = false;
    }
}
