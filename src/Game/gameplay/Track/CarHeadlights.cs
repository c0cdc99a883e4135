using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// Sets the player's car's headlights at the level's first frame, after the car has been spawned: daylight
/// levels start with them off. It switches them through the car's <see cref="LightKVO"/>, so the lamps, its flag
/// and the driving screen's light button agree from the start.
/// </summary>
public sealed class CarHeadlights : Behaviour
{
    public bool on;

    protected override void Start()
    {
        if (VehiclePhysics.ActiveCar?.GetComponent<LightKVO>() is not { } lamps) return;
        if (lamps.isLightsOn != on) lamps.ToggleFrontLights();
        VehiclePhysics.Hud?.RefreshButtons();
    }
}
