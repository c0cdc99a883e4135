using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game;
using Countersteer.Vehicles;

namespace Countersteer.Testing;

/// <summary>
/// Drives the player's car round the active circuit for tests, benchmarks and screenshots: it aims at a point
/// ahead on the centre line, keeps the throttle down, flicks the handbrake into the sharper bends so the car
/// slides through them, backs out when it gets stuck, and puts the car back on the road when it has rolled
/// over. It writes the driver's input after the driving screen has, so it wins over the keyboard and the
/// on-screen buttons.
/// </summary>
public sealed class CircuitAutopilot : Behaviour
{
    /// <summary>Metres looked ahead at a standstill, and per m/s of speed.</summary>
    public float lookAhead = 7f;
    public float lookAheadPerSpeed = 0.45f;
    /// <summary>Steering for a target this many degrees off the nose is full lock.</summary>
    public float fullLockAngle = 35f;
    /// <summary>Above this speed (m/s) a bend that turns more than <see cref="driftBend"/> degrees gets a handbrake flick.</summary>
    public float driftSpeed = 13f;
    public float driftBend = 40f;
    public float handbrakeSeconds = 0.25f;
    /// <summary>Speed (m/s) held on the straights; the car lifts above it.</summary>
    public float topSpeed = 30f;
    /// <summary>Sideways grip (m/s²) the speed limit in bends allows for.</summary>
    public float cornerGrip = 9f;
    /// <summary>0–1: how much the steering aims from the direction of travel rather than from the nose.</summary>
    public float travelBias = 0.5f;

    private CircuitBuilder? _circuit;
    private int _nearest = -1;
    private float _handbrake;
    private float _cooldown;
    private float _stuck;
    private float _reversing;

    /// <summary>Times the car was put back on the road after it rolled over or stuck fast.</summary>
    public int recoveries { get; private set; }

    /// <summary>The steering, throttle, brake and handbrake of the last frame.</summary>
    public (float steer, float throttle, float brake, bool handbrake) lastInput { get; private set; }

    protected override void LateUpdate()
    {
        var car = VehiclePhysics.ActiveCar;
        if (car is null) return;
        var circuit = ActiveCircuit();
        var path = circuit?.path;
        if (circuit is null || path is null) return;

        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var frame = circuit.transform;
        var here = frame.InverseTransformPoint(car.transform.position);
        _nearest = _nearest < 0 ? path.Nearest(here) : path.Nearest(here, _nearest);

        float speed = car.forwardSpeed;
        if (NeedsRecovery(car, dt))
        {
            Recover(car, path, frame);
            return;
        }
        var input = _reversing > 0f ? Reverse(car, path, frame, dt) : Drive(car, path, frame, here, speed, dt);
        lastInput = input;
        car.SetDriverInput(input.steer, input.throttle, input.brake, input.handbrake);
    }

    private (float steer, float throttle, float brake, bool handbrake) Drive(CarController car, CircuitPath path, Transform frame, Vector3 here, float speed, float dt)
    {
        float ahead = lookAhead + MathF.Max(0f, speed) * lookAheadPerSpeed;
        float d = path.DistanceAt(_nearest) + ahead;
        var (target, _) = path.At(d);
        // Aim from the direction of travel, so in a slide the wheels follow the car's path rather than its nose;
        // the drift angle is where the travel points from the nose.
        float aim = SignedAngleTo(car.transform, frame.TransformPoint(target));
        if (speed > 4f) aim -= car.driftAngle * travelBias;
        float steer = Math.Clamp(aim / fullLockAngle, -1f, 1f);

        float bend = Bend(path, path.DistanceAt(_nearest) + ahead * 0.5f, 28f);
        float limit = MathF.Min(topSpeed, CornerSpeed(path, path.DistanceAt(_nearest) + ahead));
        bool sliding = MathF.Abs(car.driftAngle) > 12f;

        float throttle = 1f, brake = 0f;
        if (!sliding && speed > limit + 4f)
        {
            throttle = 0f;
            brake = Math.Clamp((speed - limit) / 10f, 0f, 1f);
        }
        else if (speed > topSpeed) throttle = 0.6f;
        // A slide past 50° is turning into a spin: ease off and steer with it.
        if (MathF.Abs(car.driftAngle) > 50f) throttle = 0.5f;

        _cooldown -= dt;
        if (_handbrake > 0f) _handbrake -= dt;
        else if (_cooldown <= 0f && speed > driftSpeed && MathF.Abs(bend) > driftBend && !sliding)
        {
            _handbrake = handbrakeSeconds;
            _cooldown = 1.5f;
        }

        // Stuck against something: back out.
        _stuck = MathF.Abs(speed) < 1.5f ? _stuck + dt : 0f;
        if (_stuck > 1.5f)
        {
            _stuck = 0f;
            _reversing = 1.6f;
        }
        return (steer, throttle, brake, _handbrake > 0f);
    }

    private (float steer, float throttle, float brake, bool handbrake) Reverse(CarController car, CircuitPath path, Transform frame, float dt)
    {
        _reversing -= dt;
        var (target, _) = path.At(path.DistanceAt(_nearest) + lookAhead);
        float aim = SignedAngleTo(car.transform, frame.TransformPoint(target));
        // Backing up, the nose swings the other way.
        return (-Math.Clamp(aim / fullLockAngle, -1f, 1f), 0f, 1f, false);
    }

    private float _upsideDown;
    private float _stalled;

    /// <summary>On its roof or side for a second and a half, or going nowhere for eight seconds.</summary>
    private bool NeedsRecovery(CarController car, float dt)
    {
        _upsideDown = car.transform.up.Y < 0.4f ? _upsideDown + dt : 0f;
        _stalled = MathF.Abs(car.speedMs) < 1f ? _stalled + dt : 0f;
        return _upsideDown > 1.5f || _stalled > 8f;
    }

    /// <summary>Puts the car back on the centre line, upright and at rest, facing the way to drive.</summary>
    private void Recover(CarController car, CircuitPath path, Transform frame)
    {
        recoveries++;
        _upsideDown = _stalled = _stuck = _reversing = 0f;
        var at = frame.TransformPoint(path[_nearest]) + new Vector3(0f, 0.4f, 0f);
        var rotation = Quat.LookRotation(frame.TransformDirection(path.Forward(_nearest)));
        var body = car.rigidbody;
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.position = at;
            body.rotation = rotation;
        }
        else
        {
            car.transform.SetPositionAndRotation(at, rotation);
        }
        car.SetDriverInput(0f, 0f, 0f, false);
    }

    /// <summary>How far the path turns (degrees, positive to the right) over <paramref name="span"/> metres from a distance.</summary>
    private static float Bend(CircuitPath path, float from, float span)
    {
        var (_, a) = path.At(from);
        var (_, b) = path.At(from + span);
        float angle = MathF.Atan2(a.X * b.Z - a.Z * b.X, a.X * b.X + a.Z * b.Z) * (180f / MathF.PI);
        return -angle;
    }

    /// <summary>The speed the tightest bend over the next stretch allows.</summary>
    private float CornerSpeed(CircuitPath path, float from)
    {
        float tightest = float.MaxValue;
        for (float s = 0f; s <= 30f; s += 6f)
        {
            float turn = MathF.Abs(Bend(path, from + s, 8f)) * (MathF.PI / 180f);
            float radius = turn > 1e-3f ? 8f / turn : 1e4f;
            tightest = MathF.Min(tightest, radius);
        }
        return MathF.Sqrt(cornerGrip * tightest);
    }

    /// <summary>Degrees from the car's nose to a world point, positive to the right.</summary>
    private static float SignedAngleTo(Transform car, Vector3 world)
    {
        var local = car.InverseTransformPoint(world);
        return MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
    }

    private CircuitBuilder? ActiveCircuit()
    {
        if (_circuit is not null && _circuit && _circuit.isActiveAndEnabled) return _circuit;
        _nearest = -1;
        _circuit = FindObjectOfType<CircuitBuilder>();
        return _circuit;
    }
}
