using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// Selects a behaviour preset for the scene's cars when the scene starts (scene data); on a test ground
/// the P key steps through the presets.
/// </summary>
public sealed class BehaviorPresetSelector : Behaviour
{
    public int preset = BehaviorPreset.Normal;
    public bool cycleKey;

    protected override void Awake() => VehiclePhysics.SelectBehaviorPreset(preset);

    protected override void Update()
    {
        if (!cycleKey || !Input.GetKeyDown(KeyCode.P)) return;
        preset = (VehiclePhysics.Settings.behaviorPreset + 1) % BehaviorPreset.Count;
        VehiclePhysics.SelectBehaviorPreset(preset);
        Debug.Log($"Behaviour preset {preset}: {BehaviorPreset.Get(preset).name}");
    }
}
