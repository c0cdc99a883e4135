/*
 * Swings the camera round the pivot by turning a parent object that Start places there, while each
 * Update re-aims the camera and feeds touch and mouse drags to Turn, both measured from the shared
 * oldInputPosition.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Turns the camera about a pivot by horizontal drags of finger 0 or the mouse.</summary>
public class CameraRotation : Behaviour
{
    /// <summary>Degrees of turn per pixel of horizontal pointer movement.</summary>
    public float tumbleSensitivity = 0.3f;
    public Transform? pivotPoint;
    /// <summary>False reverses the direction of the turn.</summary>
    public bool naturalMotion = true;
    public GameObject? camParent;
    public Vector2 oldInputPosition;

    protected override void Start()
    {
        var pivot = Required(pivotPoint);
        var oldParent = transform.parent;
        camParent = new GameObject("camParent");
        // Placed on the pivot before the camera is attached with its world position kept, so
        // turning this parent carries the camera round the pivot.
        camParent.transform.position = pivot.position;
        transform.SetParent(camParent.transform, true);
        camParent.transform.SetParent(oldParent, true);
    }

    protected override void Update()
    {
        transform.LookAt(Required(pivotPoint));
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.fingerId != 0) continue;
            if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary) Turn(touch.position);
            // Stored in every phase, so a new touch measures its first move from where it landed,
            // not from the end of the last drag.
            oldInputPosition = touch.position;
        }
        var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (Input.GetMouseButtonDown(0)) oldInputPosition = mouse;
        else if (Input.GetMouseButton(0))
        {
            Turn(mouse);
            oldInputPosition = mouse;
        }
        else if (Input.GetMouseButtonUp(0)) oldInputPosition = mouse;
    }

    private void Turn(Vector2 pointer)
    {
        // At the default sensitivity, 10 pixels to the right give 3 degrees, or -3 when
        // naturalMotion is false.
        float d = pointer.X - oldInputPosition.X;
        if (!naturalMotion) d = -d;
        if (d != 0f) camParent.Alive()?.transform.Rotate(Vector3.UnitY, d * tumbleSensitivity);
    }
}
