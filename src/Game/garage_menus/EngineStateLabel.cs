using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>A label that reads "ENGINE ON" or "ENGINE OFF" for the player's car while it is shown.</summary>
public class EngineStateLabel : Behaviour
{
    public const string On = "ENGINE ON";
    public const string Off = "ENGINE OFF";

    private Text? _text;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        if (_text.Alive() is not { } t || VehiclePhysics.ActiveCar is not { } car) return;
        var wanted = car.engineRunning ? On : Off;
        if (!ReferenceEquals(t.text, wanted)) t.text = wanted;
    }
}
