using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// At its first frame paints the highway's car (the package's second kind) in the colour saved in the garage
/// for "car_selected_index", the entry of the highway's list it was spawned from, so the car driven there
/// looks like the one chosen. No set-up applier paints the second kind from the per-car keys.
/// </summary>
public class HighwayCarPaint : Behaviour
{
    /// <summary>The body material that takes the colour; the car's own paint when not set.</summary>
    public Material? m_CarColorMaterial;

    protected override void Start()
    {
        int i = ProfileStore.GetInt(PlayerProfile.CarSelectedIndex);
        CarSetup.ApplyColor(CarSetup.PaintOf(m_CarColorMaterial, GetComponent<HighwayCar>()), CarPrefKey.Of(CarPrefKey.CarColor, i));
    }
}
