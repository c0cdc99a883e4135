using Countersteer.Engine;
using Countersteer.Vehicles;
using Morvane.OrbitCamera;

namespace Countersteer.Game;

/// <summary>
/// The suspension panel: four sliders that change the car shown at once and store each value for it. A
/// suspension of 0 or less reaches the car as the package's least travel but is stored as set.
/// </summary>
public class SuspensionCustomization : Behaviour
{
    public Slider? frontCamber;
    public Slider? rearCamber;
    public Slider? frontSuspension;
    public Slider? rearSuspension;
    /// <summary>The car the sliders change, taken when the panel is enabled.</summary>
    public Vehicle? currentCar;

    protected override void OnEnable()
    {
        currentCar = VehiclePhysics.ActiveCar;
        SetSliders();
    }

    /// <summary>Sets the sliders from the profile; a slider whose value changes runs its setter.</summary>
    public void SetSliders()
    {
        int c = VehicleSelect.carIndex;
        Required(frontCamber).value = CarProfile.FrontCamber(c);
        Required(rearCamber).value = CarProfile.RearCamber(c);
        Required(frontSuspension).value = CarProfile.FrontSuspension(c);
        Required(rearSuspension).value = CarProfile.RearSuspension(c);
    }

    public void SetFrontCamber(float value)
    {
        VehiclePhysics.SetFrontCamber(currentCar, value);
        Store(CarPrefKey.FrontCamber, value);
    }

    public void SetRearCamber(float value)
    {
        VehiclePhysics.SetRearCamber(currentCar, value);
        Store(CarPrefKey.RearCamber, value);
    }

    public void SetFrontSuspensionDistance(float value)
    {
        VehiclePhysics.SetFrontSuspensionDistance(currentCar, value);
        Store(CarPrefKey.FrontSuspension, value);
    }

    public void SetRearSuspensionDistance(float value)
    {
        VehiclePhysics.SetRearSuspensionDistance(currentCar, value);
        Store(CarPrefKey.RearSuspension, value);
    }

    /// <summary>Dragging a slider does not turn the orbit camera.</summary>
    public void BeginDrag() => SetOrbitRotation(false);

    public void EndDrag() => SetOrbitRotation(true);

    private static void Store(string prefix, float value) => ProfileStore.SetFloat(CarPrefKey.Of(prefix, VehicleSelect.carIndex), value);

    private static void SetOrbitRotation(bool on)
    {
        if (zt_CameraOrbit.Instance.Alive() is { } orbit) orbit.CanRotate = on;
    }
}
