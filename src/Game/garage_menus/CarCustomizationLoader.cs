using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>At its first frame gives the driven car the saved colour, wheels, camber and suspension of "car_selected_index".</summary>
public class CarCustomizationLoader : Behaviour
{
    /// <summary>The body material that takes the colour; the car's own paint when not set.</summary>
    public Material? m_CarColorMaterial;

    protected override void Start()
    {
        int i = ProfileStore.GetInt(PlayerProfile.CarSelectedIndex);
        var car = GetComponent<CarController>();
        CarSetup.ApplyColor(CarSetup.PaintOf(m_CarColorMaterial, car), CarPrefKey.Of(CarPrefKey.CarColor, i));
        CarSetup.ApplyWheels(car, CarProfile.WheelSet(i));
        CarSetup.ApplyCamberAndSuspension(car, i);
    }
}
