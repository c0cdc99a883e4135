using System.Globalization;
using Countersteer.Engine;
using Countersteer.Game;
using Countersteer.Vehicles;

namespace Countersteer.App;

/// <summary>
/// The --autopilot driver for online rooms: starts the player's car and drives it gently along the street it
/// faces, and once a second logs where the other players' cars are, so a run can show what it saw.
/// </summary>
public sealed class RoomAutopilot : Behaviour
{
    public float throttle = 0.55f;

    private OnlineCarSpawner? _spawner;
    private float _nextReport = 1f;

    protected override void LateUpdate()
    {
        // After the driving screen: the autopilot's input is the one the car takes.
        if (VehiclePhysics.ActiveCar is { } car)
        {
            if (!car.engineRunning) car.StartEngine();
            car.SetDriverInput(0f, throttle, 0f, false);
        }
        if (Time.unscaledTime < _nextReport) return;
        _nextReport = Time.unscaledTime + 1f;
        _spawner = _spawner.Alive() ?? FindObjectOfType<OnlineCarSpawner>();
        if (_spawner is null) return;
        foreach (var (_, net) in _spawner.cars)
        {
            if (!net || net.isMine) continue;
            var p = net.transform.position;
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Autopilot: sees {net.gameObject.name} of {net.ownerName} at {p.X:F2} {p.Z:F2}"));
        }
    }
}
