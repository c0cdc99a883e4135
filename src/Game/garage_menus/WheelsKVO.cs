using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>At its first frame mounts the wheels saved for the car last shown in the garage (<see cref="VehicleSelect.carIndex"/>).</summary>
public class WheelsKVO : Behaviour
{
    protected override void Start() =>
        CarSetup.ApplyWheels(CarSetup.FindAnyCar(gameObject), CarProfile.WheelSet(VehicleSelect.carIndex));
}
