using System.Globalization;
using Countersteer.Engine;
using Countersteer.Game;
using Countersteer.Vehicles;

namespace Countersteer.App;

/// <summary>
/// The --autopilot driver for online rooms: once another player's car is in the room, starts the player's car
/// and drives it gently along the street it faces (until then it waits with the handbrake on), and once a
/// second of game time logs where the other players' cars are, so a run can show what it saw.
/// </summary>
public sealed class RoomAutopilot : Behaviour
{
    public float throttle = 0.55f;

    private OnlineCarSpawner? _spawner;
    private float _nextReport = 1f;
    private bool _othersSeen;

    protected override void LateUpdate()
    {
        // After the driving screen: the autopilot's input is the one the car takes.
        if (VehiclePhysics.ActiveCar is { } car)
        {
            if (!car.engineRunning) car.StartEngine();
            if (_othersSeen) car.SetDriverInput(0f, throttle, 0f, false);
            else car.SetDriverInput(0f, 0f, 0f, true);
        }
        if (Time.unscaledTime < _nextReport) return;
        _nextReport = Time.unscaledTime + 1f;
        _spawner = _spawner.Alive() ?? FindObjectOfType<OnlineCarSpawner>();
        if (_spawner is null) return;
        foreach (var (_, net) in _spawner.cars)
        {
            if (!net || net.isMine) continue;
            _othersSeen = true;
            var p = net.transform.position;
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Autopilot: sees {net.gameObject.name} of {net.ownerName} at {p.X:F2} {p.Z:F2}"));
        }
    }
}
