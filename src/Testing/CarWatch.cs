using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game;
using Countersteer.Vehicles;

namespace Countersteer.Testing;

/// <summary>
/// Counts what went wrong while the player's car went round the active circuit, whoever drove it: spins
/// (heading more than 90° off the path), rollovers (up axis more than about 70° from vertical) and hits on
/// solid things such as the barriers (a scrape counts once).
/// </summary>
public sealed class CarWatch : Behaviour
{
    public const float SpinAngle = 90f;
    public const float RolloverAngle = 70f;

    private CircuitBuilder? _circuit;
    private HitCounter? _hits;
    private int _nearest = -1;
    private bool _spinning;
    private bool _rolled;

    public int spins { get; private set; }
    public int rollovers { get; private set; }
    public int barrierHits => _hits?.hits ?? 0;

    /// <summary>Degrees from the path's direction to the car's heading on the ground, positive to the right.</summary>
    public static float HeadingOffPath(CarController car, CircuitPath path, Transform frame, int nearest)
    {
        var along = frame.TransformDirection(path.Forward(nearest));
        var nose = car.transform.forward;
        float d = (MathF.Atan2(nose.X, nose.Z) - MathF.Atan2(along.X, along.Z)) * (180f / MathF.PI);
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }

    protected override void FixedUpdate()
    {
        var car = VehiclePhysics.ActiveCar;
        if (car is null) return;
        if (_hits is null || !_hits) _hits = car.gameObject.GetComponent<HitCounter>() ?? car.gameObject.AddComponent<HitCounter>();
        if (_circuit is null || !_circuit || !_circuit.isActiveAndEnabled)
        {
            _nearest = -1;
            _circuit = FindObjectOfType<CircuitBuilder>();
        }
        var path = _circuit?.path;
        if (_circuit is null || path is null) return;
        var frame = _circuit.transform;
        var here = frame.InverseTransformPoint(car.transform.position);
        _nearest = _nearest < 0 ? path.Nearest(here) : path.Nearest(here, _nearest);

        float off = MathF.Abs(HeadingOffPath(car, path, frame, _nearest));
        if (!_spinning && off > SpinAngle) spins++;
        _spinning = off > SpinAngle || (off >= 45f && _spinning);

        float tilt = MathF.Acos(Math.Clamp(car.transform.up.Y, -1f, 1f)) * (180f / MathF.PI);
        if (!_rolled && tilt > RolloverAngle) rollovers++;
        _rolled = tilt > RolloverAngle || (tilt >= 30f && _rolled);
    }

    /// <summary>On the car's own object, where its collisions arrive.</summary>
    private sealed class HitCounter : Behaviour
    {
        public int hits;
        private float _last = -10f;

        protected override void OnCollisionEnter(Collision collision)
        {
            for (int i = 0; i < collision.contactCount; i++)
            {
                if (MathF.Abs(Vector3.Dot(collision.GetContact(i).normal, transform.up)) >= 0.7f) continue;
                if (Time.time - _last > 0.5f) hits++;
                _last = Time.time;
                return;
            }
        }
    }
}
