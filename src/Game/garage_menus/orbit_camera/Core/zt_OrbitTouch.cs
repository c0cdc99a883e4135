using System.Numerics;
using Countersteer.Engine;

namespace Morvane.OrbitCamera;

/// <summary>Turns the orbit camera from the raw touches, read every frame: a fixed step along each finger movement; pinching zooms.</summary>
public class zt_OrbitTouch : Behaviour
{
    public zt_CameraOrbit? m_CameraOrbit;
    public Vector2 MovementMultiplier = new(1f, 1f);
    public bool CancelRotateOnPinch = true;
    /// <summary>Divided by π before use.</summary>
    public float m_PinchZoomSpeed = 0.5f;
    public Vector2 direction;
    public bool touched;
    public int pointerID;
    public bool Pinched;

    protected override void Update() => ControlInput();

    private void ControlInput()
    {
        // The count is read again after each touch, as a handler may change what is on the screen.
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            switch (touch.phase)
            {
                case TouchPhase.Began: OnPointerDown(touch); break;
                case TouchPhase.Moved: OnDrag(touch); break;
                case TouchPhase.Ended: OnPointerUp(touch); break;
            }
        }
    }

    public void OnPointerDown(Touch data)
    {
        if (zt_OrbitInput.CameraOrWarn(m_CameraOrbit) is null || touched) return;
        touched = true;
        pointerID = data.fingerId;
    }

    public void OnDrag(Touch data)
    {
        if (zt_OrbitInput.CameraOrWarn(m_CameraOrbit) is not { } cam) return;
        if (zt_OrbitInput.Pinch(cam, this, m_PinchZoomSpeed / 3.1415927f, CancelRotateOnPinch)) Pinched = true;
        if (Pinched || data.fingerId != pointerID) return;
        direction = zt_OrbitInput.Direction(data.deltaPosition);
        cam.Horizontal = direction.X * MovementMultiplier.X;
        cam.Vertical = -direction.Y * MovementMultiplier.Y;
    }

    public void OnPointerUp(Touch data)
    {
        if (zt_OrbitInput.CameraOrWarn(m_CameraOrbit) is null || data.fingerId != pointerID) return;
        touched = false;
        direction = Vector2.Zero;
    }

    public void ReanudeControl()
    {
        if (m_CameraOrbit.Alive() is { } cam)
        {
            cam.Interact = true;
            cam.CanRotate = true;
        }
        Pinched = false;
    }
}
