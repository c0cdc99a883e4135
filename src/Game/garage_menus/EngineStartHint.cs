using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// Cars start with the engine off; this tells the player, once, which key starts it: shown while the player's car
/// waits with its engine off, and gone for good once the engine has run.
/// </summary>
public sealed class EngineStartHint : Behaviour
{
    public const string Message = "ENGINE OFF  ·  press E to start it";

    public GameObject? hint;
    public Text? label;

    private bool _done;

    protected override void Start()
    {
        if (label.Alive() is { } l) l.text = Message;
    }

    protected override void Update()
    {
        var shown = hint.Alive();
        if (shown is null) return;
        var car = VehiclePhysics.ActiveCar;
        if (car is not null && car.engineRunning) _done = true;
        bool wanted = !_done && car is not null;
        if (shown.activeSelf != wanted) shown.SetActive(wanted);
    }
}
