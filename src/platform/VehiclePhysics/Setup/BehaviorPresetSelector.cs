using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>Selects a behaviour preset for the scene's cars when the scene starts (scene data).</summary>
public sealed class BehaviorPresetSelector : Behaviour
{
    public int preset = BehaviorPreset.Normal;

    protected override void Awake() => VehiclePhysics.SelectBehaviorPreset(preset);
}
