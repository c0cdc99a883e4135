using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// Sets the player's car's headlights at the level's first frame, after the car has been spawned: daylight
/// levels start with them off, and the driving screen's light button still switches them.
/// </summary>
public sealed class CarHeadlights : Behaviour
{
    public bool on;

    protected override void Start()
    {
        var car = VehiclePhysics.ActiveCar;
        if (car is null) return;
        car.GetComponent<CarLights>()?.SetHeadlights(on);
    }
}
