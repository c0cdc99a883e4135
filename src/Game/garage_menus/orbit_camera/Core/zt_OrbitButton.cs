using Countersteer.Engine;

namespace Morvane.OrbitCamera;

/// <summary>An on-screen button that turns the orbit camera: a step at the press, then a fifth of it every frame while held.</summary>
public class zt_OrbitButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Axys { Horizontal = 0, Vertical = 1 }

    public zt_CameraOrbit? CameraOrbit;
    public Axys m_Axi = Axys.Horizontal;
    /// <summary>Degrees per press.</summary>
    public float RotationAmount = 5f;
    public bool isMaitain;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (zt_OrbitInput.CameraOrWarn(CameraOrbit) is not { } cam) return;
        Turn(cam, RotationAmount);
        isMaitain = true;
    }

    // A frame step, not scaled by time.
    protected override void Update()
    {
        if (isMaitain && CameraOrbit.Alive() is { } cam) Turn(cam, RotationAmount / 5f);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (zt_OrbitInput.CameraOrWarn(CameraOrbit) is { } cam) cam.Interact = false;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (zt_OrbitInput.CameraOrWarn(CameraOrbit) is not { } cam) return;
        cam.Interact = true;
        isMaitain = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (zt_OrbitInput.CameraOrWarn(CameraOrbit) is null) return;
        isMaitain = false;
    }

    private void Turn(zt_CameraOrbit cam, float amount)
    {
        if (m_Axi == Axys.Horizontal) cam.Horizontal = amount;
        else cam.Vertical = amount;
    }
}
