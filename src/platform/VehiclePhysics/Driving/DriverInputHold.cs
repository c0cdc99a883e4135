using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// Put on a screen or dialog that covers the driving (an end screen, an exit question): while it shows, the
/// driving screen gives the player's car no steering, pedals, engine or light switches, so it coasts.
/// </summary>
public sealed class DriverInputHold : Behaviour
{
    protected override void OnEnable() => VehicleWorld.Of(EngineHost.Current).HoldInput(this);

    protected override void OnDisable() => VehicleWorld.Of(EngineHost.Current).ReleaseInput(this);
}
