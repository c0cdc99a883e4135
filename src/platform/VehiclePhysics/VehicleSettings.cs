namespace Countersteer.Vehicles;

/// <summary>Package-wide settings; they outlive scene loads.</summary>
public sealed class VehicleSettings
{
    /// <summary>
    /// The behaviour preset a car takes at its first frame. Writing it changes no running car; use
    /// <see cref="VehiclePhysics.SelectBehaviorPreset"/> for that.
    /// </summary>
    public int behaviorPreset = BehaviorPreset.Normal;
}
