using System.Numerics;
using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// On another player's car: bounds what touching it does to the player's car. Its body is kinematic and cannot be
/// pushed back, so without a bound a pose sent on top of the player's car could fling it or press it through the
/// ground. One physics step changes the player's car's speed and spin by a little, never past a shove, never into
/// values that are not finite; and a car that stands inside the player's car, or keeps pressing harder than that,
/// passes through it until the two are apart again.
/// </summary>
public sealed class RemoteCarPush : Behaviour
{
    /// <summary>The most one step of touching changes the player's car's speed, m/s, and its spin, rad/s.</summary>
    public const float MaxPushPerStep = 1.5f;
    public const float MaxSpinPushPerStep = 1.5f;

    /// <summary>A push never takes the player's car past this speed, m/s, or this spin, rad/s, unless it already went faster.</summary>
    public const float MaxPushedSpeed = 15f;
    public const float MaxPushedSpin = 4f;

    /// <summary>Steps in a row of pushing past the bound after which the cars pass through each other; a crash is over in fewer.</summary>
    public const int OverlapSteps = 3;

    /// <summary>Two solid cars' middles never come this close (a car is about 1.7 m wide): nearer, this one stands inside the player's car.</summary>
    public const float InsideDistance = 1.5f;

    // The player's car's motion before this physics step.
    private Rigidbody? _local;
    private Vector3 _velocity, _spin;
    private bool _boundedThisStep;
    private int _boundedRun;
    private Rigidbody? _passingThrough;
    private Collider[] _mine = [];
    private Collider[] _theirs = [];

    /// <summary>Whether this car passes through the player's car now.</summary>
    public bool passingThrough => _passingThrough is not null;

    protected override void FixedUpdate()
    {
        _boundedRun = _boundedThisStep ? _boundedRun + 1 : 0;
        _boundedThisStep = false;
        _local = (VehiclePhysics.ActiveCar as CarController)?.rigidbody;
        if (_passingThrough is not null && (!ReferenceEquals(_passingThrough, _local) || !Overlapping())) Solid();
        if (_local is null) return;
        if (_passingThrough is null && Vector3.DistanceSquared(transform.position, _local.transform.position) < InsideDistance * InsideDistance)
            PassThrough(_local);
        _velocity = _local.velocity;
        _spin = _local.angularVelocity;
    }

    protected override void OnDisable() => Solid();

    protected override void OnCollisionEnter(Collision collision) => Bound(collision);

    protected override void OnCollisionStay(Collision collision) => Bound(collision);

    private void Bound(Collision collision)
    {
        var local = _local;
        // Several colliders may report the same step; bounding twice changes nothing.
        if (local is null || !ReferenceEquals(collision.rigidbody, local)) return;
        var velocity = local.velocity;
        var spin = local.angularVelocity;
        var boundedVelocity = Bounded(_velocity, velocity, MaxPushPerStep, MaxPushedSpeed);
        var boundedSpin = Bounded(_spin, spin, MaxSpinPushPerStep, MaxPushedSpin);
        if (boundedVelocity == velocity && boundedSpin == spin) return;
        local.velocity = boundedVelocity;
        local.angularVelocity = boundedSpin;
        _boundedThisStep = true;
        if (_boundedRun + 1 >= OverlapSteps && _passingThrough is null) PassThrough(local);
    }

    /// <summary>The motion after a push: its change at most <paramref name="most"/>, its size at most the larger of <paramref name="cap"/> and the size before.</summary>
    public static Vector3 Bounded(Vector3 before, Vector3 after, float most, float cap)
    {
        if (!float.IsFinite(before.X) || !float.IsFinite(before.Y) || !float.IsFinite(before.Z)) before = Vector3.Zero;
        var change = after - before;
        float size = change.Length();
        if (!float.IsFinite(size)) return before;
        var result = size > most ? before + change * (most / size) : after;
        float limit = MathF.Max(cap, before.Length());
        float length = result.Length();
        return length > limit ? result * (limit / length) : result;
    }

    private void PassThrough(Rigidbody local)
    {
        _mine = GetComponentsInChildren<Collider>();
        _theirs = local.GetComponentsInChildren<Collider>();
        _passingThrough = local;
        Ignore(true);
    }

    private void Solid()
    {
        if (_passingThrough is null) return;
        Ignore(false);
        _passingThrough = null;
        _mine = _theirs = [];
    }

    private void Ignore(bool ignore)
    {
        foreach (var a in _mine)
            foreach (var b in _theirs)
                if (a && b) Physics.IgnoreCollision(a, b, ignore);
    }

    private bool Overlapping()
    {
        foreach (var a in _mine)
            foreach (var b in _theirs)
                if (a && b && a.enabled && b.enabled && a.bounds.Intersects(b.bounds)) return true;
        return false;
    }
}
