using Countersteer.Engine;

namespace Morvane.OrbitCamera;

/// <summary>Switches the orbit camera's input off while the pointer is over this UI element (or anything under it).</summary>
public class zt_OrbitUIBlocker : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public zt_CameraOrbit? CameraOrbit;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (zt_OrbitInput.CameraOrWarn(CameraOrbit) is { } cam) cam.Interact = false;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (zt_OrbitInput.CameraOrWarn(CameraOrbit) is { } cam) cam.Interact = true;
    }
}
