using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// The parking spot: any entry into its trigger arms a per-frame test, and the first frame in which a wheel
/// centre of the player's car lies inside the spot's box starts the level's end countdown.
/// </summary>
public sealed class CheckPointScript : Behaviour
{
    [RuntimeOnly] public Collider? thisCollider;
    [RuntimeOnly] public EndLevelScript? els;
    [RuntimeOnly] public bool triggeredCheck;

    protected override void Awake()
    {
        thisCollider = GetComponent<Collider>();
        els = FindObjectOfType<EndLevelScript>();
    }

    protected override void OnTriggerEnter(Collider other) => triggeredCheck = true;

    protected override void Update()
    {
        if (!triggeredCheck || els.Alive() is not { } level) return;
        var car = VehiclePhysics.ActiveCar.Alive()
            ?? throw new InvalidOperationException($"CheckPointScript on '{gameObject.path}': no ActiveCar to test the wheels of.");
        var box = Required(thisCollider).bounds;
        int inside = 0;
        foreach (var wheel in car.wheels)
            if (wheel.Alive() is { } w && box.Contains(w.transform.position)) inside++;
        if (inside == 0) return;
        level.ResetCount();
        triggeredCheck = false;
    }
}
