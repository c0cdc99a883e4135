using Countersteer.Engine;

namespace Morvane.OrbitCamera;

/// <summary>Base of the orbit camera: its cached transform and camera, and the input axes it reads.</summary>
public abstract class zt_CameraBase : Behaviour
{
    private Transform? m_Transform;
    private Camera? m_Camera;

    public Transform Transform => m_Transform ??= transform;

    /// <summary>The camera on this object, else the first one among its children.</summary>
    public Camera? GetCamera => m_Camera.Alive() ?? (m_Camera = GetComponent<Camera>().Alive() ?? GetComponentInChildren<Camera>());

    public float MouseScrollWheel => Input.GetAxis("Mouse ScrollWheel");
    public float AxisY => Input.GetAxis("Mouse Y");
    public float AxisX => Input.GetAxis("Mouse X");
    public float KeyAxisY => Input.GetAxis("Vertical");
    public float KeyAxisX => Input.GetAxis("Horizontal");
}
