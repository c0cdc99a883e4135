using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>Puts the selected car under the spawn point and picks the drift handling, each time it is enabled.</summary>
public class SpawnLevel : Behaviour
{
    public GameObject? SpawnPoint;
    public GameObject? car_container;

    protected override void OnEnable()
    {
        int index = ProfileStore.GetInt(PlayerProfile.CarSelectedIndex);
        string name = PlayerCarTemplate(index);
        var template = Resources.Load<GameObject>(name)
            ?? throw new InvalidOperationException($"Car template resource '{name}' is missing.");
        car_container = Instantiate(template, Required(SpawnPoint).transform);
        VehiclePhysics.Settings.behaviorPreset = BehaviorPreset.Drift;
    }

    /// <summary>The template of a car index: "E36 Garaj" for car 1, "E30 Garaj" for every other.</summary>
    public static string PlayerCarTemplate(int carIndex) => carIndex == 1 ? "E36 Garaj" : "E30 Garaj";
}
