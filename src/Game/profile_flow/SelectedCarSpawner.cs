using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>Spawns the selected car of its list at the spawn point as the player's running, controllable car.</summary>
public class SelectedCarSpawner : Behaviour
{
    public Transform? spawnPoint;
    public GameObject[] cars = Array.Empty<GameObject>();
    public int selectedIndex;

    protected override void Start()
    {
        selectedIndex = ProfileStore.GetInt(PlayerProfile.CarSelectedIndex);
        if ((uint)selectedIndex >= (uint)cars.Length)
            throw new IndexOutOfRangeException($"car_selected_index {selectedIndex} is outside the spawner's {cars.Length} cars.");
        var at = Required(spawnPoint);
        VehiclePhysics.Spawn(cars[selectedIndex], at.position, at.localRotation, controllable: true, engineRunning: true);
    }
}
