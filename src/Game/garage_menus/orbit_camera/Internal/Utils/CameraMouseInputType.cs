namespace Morvane.OrbitCamera;

/// <summary>Which pointer buttons hold the orbit camera's rotate input.</summary>
public enum CameraMouseInputType
{
    LeftMouse = 0,
    RightMouse = 1,
    LeftAndRight = 2,
    MouseScroll = 3,
    MobileTouch = 4,
    All = 5,
}
