namespace Morvane.OrbitCamera;

/// <summary>How the orbit camera reaches its wanted pose: at once, eased, or by a fixed step per frame.</summary>
public enum CameraMovementType
{
    Normal = 0,
    Dynamic = 1,
    Towars = 2,
}
