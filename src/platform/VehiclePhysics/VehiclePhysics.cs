using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// The vehicle package's entry points: the player's car (<see cref="ActiveCar"/>), spawning, behaviour
/// presets, the wheel models and the customisation calls. Each acts on the engine host of the calling thread.
/// </summary>
public static partial class VehiclePhysics
{
    private static VehicleWorld World => VehicleWorld.Of(EngineHost.Current);

    /// <summary>The player's car, of any kind; null when there is none or it was destroyed.</summary>
    public static Vehicle? ActiveCar => World.activeCar;

    /// <summary>The camera following the player's car; null when the scene has none.</summary>
    public static ChaseCamera? PlayerCamera => World.playerCamera;

    /// <summary>The driving screen; null when the scene has none.</summary>
    public static DrivingHud? Hud => World.hud;

    /// <summary>Package settings (the preset a car takes at its first frame).</summary>
    public static VehicleSettings Settings => World.settings;

    /// <summary>
    /// Makes a car the player's car, tagged "Player". Templates claim nothing themselves, so a copy of one
    /// (another player's car, a car on show) is the player's only when it is registered or set so in data.
    /// </summary>
    public static void RegisterPlayerCar(Vehicle car)
    {
        ArgumentNullException.ThrowIfNull(car);
        car.isPlayerCar = true;
        car.gameObject.tag = "Player";
        World.SetActive(car);
    }

    /// <summary>
    /// Instances a car template at a pose and registers it as the player's car, with its controllable and
    /// engine-running flags.
    /// </summary>
    public static Vehicle Spawn(GameObject template, Vector3 position, Quaternion rotation, bool controllable, bool engineRunning)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.GetComponent<Vehicle>() is null)
            throw new ArgumentException($"Template '{template.name}' has no car (CarController or HighwayCar) on its root.", nameof(template));
        var go = EngineObject.Instantiate(template, position, rotation);
        var car = go.GetComponent<Vehicle>()!;
        car.controllable = controllable;
        if (engineRunning) car.StartEngine();
        else car.StopEngine();
        RegisterPlayerCar(car);
        return car;
    }

    /// <summary>
    /// Instances a car template as another player's car: never the <see cref="ActiveCar"/> (the player's car stays
    /// what it was), not driven by the driving screen, kinematic, and not simulated; its owner's states pose it.
    /// </summary>
    public static CarController SpawnRemote(GameObject template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.GetComponent<CarController>() is null)
            throw new ArgumentException($"Template '{template.name}' has no CarController on its root.", nameof(template));
        var world = World;
        var player = world.activeCar;
        var go = EngineObject.Instantiate(template, position, rotation);
        var car = go.GetComponent<CarController>()!;
        car.isRemote = true;
        car.isPlayerCar = false;
        car.controllable = false;
        world.ClearActive(car);
        if (player is not null) world.SetActive(player);
        if (car.rigidbody is { } body) body.isKinematic = true;
        if (go.CompareTag("Player")) go.tag = "Untagged";
        return car;
    }

    /// <summary>Selects a behaviour preset for every running car now and for cars that start later.</summary>
    public static void SelectBehaviorPreset(int index)
    {
        if (!BehaviorPreset.IsDefined(index))
        {
            Debug.LogError($"VehiclePhysics: behaviour preset {index} does not exist; presets are 0 to {BehaviorPreset.Count - 1}.");
            return;
        }
        var world = World;
        world.settings.behaviorPreset = index;
        foreach (var car in world.runningCars) car.ApplyBehaviorPreset(index);
    }
}
