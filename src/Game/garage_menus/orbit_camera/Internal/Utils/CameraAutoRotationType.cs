namespace Morvane.OrbitCamera;

/// <summary>Direction of the orbit camera's auto-rotation.</summary>
public enum CameraAutoRotationType
{
    /// <summary>By the sign of the last horizontal input.</summary>
    Dinamicaly = 0,
    Left = 1,
    Right = 2,
}
