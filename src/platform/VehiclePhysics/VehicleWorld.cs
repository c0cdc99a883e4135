using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>The package's state inside one engine host: settings, the player's car and the running cars.</summary>
public sealed class VehicleWorld : IEngineService
{
    private readonly List<CarController> _running = new();
    private Vehicle? _active;
    private GameObject[]? _wheelModels;
    private readonly EngineHost _host;

    private VehicleWorld(EngineHost host) => _host = host;

    public VehicleSettings settings { get; } = new();

    /// <summary>The player's car; null when there is none or it was destroyed.</summary>
    public Vehicle? activeCar => _active is not null && _active ? _active : null;

    /// <summary>Enabled cars, in the order they were enabled.</summary>
    public IReadOnlyList<CarController> runningCars => _running;

    /// <summary>The package's state of a host, made on first use.</summary>
    public static VehicleWorld Of(EngineHost host) => host.GetOrAddService(h => new VehicleWorld(h));

    private AudioClip? _engineClip, _screechClip;

    /// <summary>The generated car sounds, made once per host.</summary>
    public AudioClip EngineClip => _engineClip ??= CarSounds.Engine();
    public AudioClip ScreechClip => _screechClip ??= CarSounds.Screech();

    /// <summary>The wheel-set templates, built on first use.</summary>
    public IReadOnlyList<GameObject> WheelModels => _wheelModels ??= Vehicles.WheelModels.BuildAll(_host);

    /// <summary>The camera that follows the player's car, when one is enabled.</summary>
    public ChaseCamera? playerCamera => _camera is not null && _camera ? _camera : null;
    private ChaseCamera? _camera;

    internal void SetCamera(ChaseCamera camera) => _camera = camera;

    /// <summary>The driving screen, when one is enabled.</summary>
    public DrivingHud? hud => _hud is not null && _hud ? _hud : null;
    private DrivingHud? _hud;

    internal void SetHud(DrivingHud hud) => _hud = hud;

    internal void ClearHud(DrivingHud hud)
    {
        if (ReferenceEquals(_hud, hud)) _hud = null;
    }

    internal void ClearCamera(ChaseCamera camera)
    {
        if (ReferenceEquals(_camera, camera)) _camera = null;
    }

    private readonly List<Behaviour> _inputHolds = new(4);

    /// <summary>A screen or dialog covers the driving: the driving screen gives the player's car no input.</summary>
    public bool driverInputHeld
    {
        get
        {
            foreach (var hold in _inputHolds)
                if (hold is not null && hold && hold.isActiveAndEnabled) return true;
            return false;
        }
    }

    internal void HoldInput(Behaviour by)
    {
        _inputHolds.RemoveAll(h => h is null || !h);
        if (!_inputHolds.Contains(by)) _inputHolds.Add(by);
    }

    internal void ReleaseInput(Behaviour by) => _inputHolds.Remove(by);

    internal void SetActive(Vehicle car) => _active = car;

    internal void ClearActive(Vehicle car)
    {
        if (ReferenceEquals(_active, car)) _active = null;
    }

    internal void CarEnabled(CarController car)
    {
        if (!_running.Contains(car)) _running.Add(car);
    }

    internal void CarDisabled(CarController car) => _running.Remove(car);
}
