using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game;
using Countersteer.Vehicles;

namespace Countersteer.Testing;

/// <summary>
/// Drives the player's car round the active circuit the way a person at a keyboard does: it sees only the
/// centre line up to 80 m ahead, its own speed, drift angle and yaw rate, decides every 0.1 s, and acts a
/// reaction delay later (drawn from 0.10–0.25 s) by holding or releasing the arrow keys and Space on the
/// headless backend's keyboard. Unlike <see cref="CircuitAutopilot"/> it never touches the car: what it
/// does goes through the driving screen as a player's keys would, and a spin is its own to get out of.
/// A <see cref="CarWatch"/> counts what went wrong.
/// </summary>
public sealed class KeyboardDriver : Behaviour
{
    public const float SightDistance = 80f;
    public const float DecisionPeriod = 0.1f;

    /// <summary>Seed of the reaction delays.</summary>
    public int seed = 1;
    public float minReaction = 0.10f;
    public float maxReaction = 0.25f;
    /// <summary>Metres looked ahead at a standstill, and per m/s of speed.</summary>
    public float lookAhead = 6f;
    public float lookAheadPerSpeed = 0.45f;
    /// <summary>The steering key is held while the aim is more than this many degrees off.</summary>
    public float steerDeadband = 4f;
    /// <summary>Sideways grip (m/s²) the driver expects in bends when choosing a speed.</summary>
    public float cornerGrip = 8f;
    /// <summary>Speed (m/s) held on the straights.</summary>
    public float topSpeed = 26f;
    /// <summary>Above this speed (m/s) a bend sharper than <see cref="driftBend"/> degrees gets a tap of the handbrake.</summary>
    public float driftSpeed = 12f;
    public float driftBend = 35f;
    public float handbrakeTap = 0.2f;
    /// <summary>0–1: how much the aim is taken from the direction of travel rather than from the nose.</summary>
    public float travelBias = 0.6f;
    /// <summary>Seconds of the yaw rate the driver looks ahead by when steering.</summary>
    public float anticipation = 0.3f;

    private readonly Queue<(float due, Keys keys)> _pending = new();
    private Random _random = new(1);
    private CircuitBuilder? _circuit;
    private int _nearest = -1;
    private float _nextDecision;
    private float _handbrakeUntil;
    private float _handbrakeCooldown;
    private float _stuckFor;
    private float _reverseUntil;
    private Keys _held;
    private float _lastDrift;

    /// <summary>The keys held now.</summary>
    public Keys held => _held;

    /// <summary>The keys a decision holds.</summary>
    public readonly record struct Keys(int steer, int pedal, bool handbrake);

    protected override void Awake() => _random = new Random(seed);

    protected override void Start() => _random = new Random(seed);

    protected override void Update()
    {
        var car = VehiclePhysics.ActiveCar;
        var circuit = ActiveCircuit();
        var path = circuit?.path;
        if (car is null || circuit is null || path is null) return;

        float now = Time.time;
        var frame = circuit.transform;
        var here = frame.InverseTransformPoint(car.transform.position);
        _nearest = _nearest < 0 ? path.Nearest(here) : path.Nearest(here, _nearest);

        if (now >= _nextDecision)
        {
            _nextDecision = now + DecisionPeriod;
            float delay = minReaction + (float)_random.NextDouble() * (maxReaction - minReaction);
            _pending.Enqueue((now + delay, Decide(car, path, frame, now)));
        }
        while (_pending.Count > 0 && _pending.Peek().due <= now) Hold(_pending.Dequeue().keys);
    }

    protected override void OnDisable() => Hold(default);

    /// <summary>What a player would press now, from what the screen shows.</summary>
    private Keys Decide(CarController car, CircuitPath path, Transform frame, float now)
    {
        float speed = car.forwardSpeed;
        float drift = car.driftAngle;
        float offPath = CarWatch.HeadingOffPath(car, path, frame, _nearest);

        // Wedged against something: back out with the wheels turned the other way.
        _stuckFor = MathF.Abs(car.speedMs) < 1f && _held.pedal > 0 ? _stuckFor + DecisionPeriod : 0f;
        if (_stuckFor > 1.5f)
        {
            _stuckFor = 0f;
            _reverseUntil = now + 1.5f;
        }
        float aim = AimAt(car, path, frame, lookAhead);
        if (now < _reverseUntil) return new Keys(-Sign(aim, steerDeadband), -1, false);

        // Facing the wrong way: turn round on full lock.
        if (MathF.Abs(offPath) > 100f)
            return new Keys(offPath > 0f ? -1 : 1, speed > 8f ? -1 : 1, false);

        float ahead = lookAhead + MathF.Max(0f, speed) * lookAheadPerSpeed;
        aim = AimAt(car, path, frame, ahead);
        // In a slide the keys steer the way the car travels: that is the countersteer.
        if (speed > 4f) aim -= drift * travelBias;
        // Where the nose will point by the time the keys act: a player lets go before the car gets there.
        float yawDeg = YawRate(car) * (180f / MathF.PI);
        aim -= yawDeg * anticipation;
        int steer = Sign(aim, _held.steer != 0 ? steerDeadband * 0.5f : steerDeadband);
        float slideGrowth = (MathF.Abs(drift) - MathF.Abs(_lastDrift)) / DecisionPeriod;
        _lastDrift = drift;

        float from = path.DistanceAt(_nearest);
        float limit = MathF.Min(topSpeed, CornerSpeed(path, from + ahead));
        float bend = Bend(path, from + ahead * 0.5f, 28f);
        bool sliding = MathF.Abs(drift) > 12f;
        int pedal = 1;
        if (!sliding && speed > limit + 3f) pedal = -1;
        else if (speed > limit) pedal = 0;
        // A slide that keeps opening past 35° is a spin starting: lift until it stops growing.
        if (MathF.Abs(drift) > 35f && slideGrowth > 0f) pedal = 0;

        _handbrakeCooldown -= DecisionPeriod;
        if (now < _handbrakeUntil) return new Keys(steer, pedal, true);
        if (_handbrakeCooldown <= 0f && speed > driftSpeed && MathF.Abs(bend) > driftBend && !sliding)
        {
            _handbrakeUntil = now + handbrakeTap;
            _handbrakeCooldown = 1.5f;
            return new Keys(Math.Sign(bend), pedal, true);
        }
        return new Keys(steer, pedal, false);
    }

    private void Hold(Keys keys)
    {
        _held = keys;
        var host = EngineHost.Current;
        if (host.Backend is not HeadlessBackend) return;
        var input = host.Input();
        Set(input, KeyCode.LeftArrow, keys.steer < 0);
        Set(input, KeyCode.RightArrow, keys.steer > 0);
        Set(input, KeyCode.UpArrow, keys.pedal > 0);
        Set(input, KeyCode.DownArrow, keys.pedal < 0);
        Set(input, KeyCode.Space, keys.handbrake);
    }

    private static void Set(ScriptedInput input, KeyCode key, bool down)
    {
        if (down) input.PressKey(key);
        else input.ReleaseKey(key);
    }

    /// <summary>Yaw rate, rad/s, positive turning right.</summary>
    private static float YawRate(CarController car)
    {
        var body = car.rigidbody;
        return body is null ? 0f : Vector3.Dot(body.angularVelocity, car.transform.up);
    }

    private float AimAt(CarController car, CircuitPath path, Transform frame, float ahead)
    {
        float d = MathF.Min(ahead, SightDistance);
        var (target, _) = path.At(path.DistanceAt(_nearest) + d);
        var local = car.transform.InverseTransformPoint(frame.TransformPoint(target));
        return MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
    }

    private static int Sign(float angle, float deadband) => angle > deadband ? 1 : angle < -deadband ? -1 : 0;

    /// <summary>How far the path turns (degrees, positive to the right) over <paramref name="span"/> metres.</summary>
    private static float Bend(CircuitPath path, float from, float span)
    {
        var (_, a) = path.At(from);
        var (_, b) = path.At(from + span);
        return -MathF.Atan2(a.X * b.Z - a.Z * b.X, a.X * b.X + a.Z * b.Z) * (180f / MathF.PI);
    }

    /// <summary>The speed the tightest bend in sight allows.</summary>
    private float CornerSpeed(CircuitPath path, float from)
    {
        float tightest = float.MaxValue;
        float start = path.DistanceAt(_nearest);
        for (float s = from; s <= start + SightDistance - 8f; s += 6f)
        {
            float turn = MathF.Abs(Bend(path, s, 8f)) * (MathF.PI / 180f);
            float radius = turn > 1e-3f ? 8f / turn : 1e4f;
            // Further bends can wait: the car has room to brake for them.
            float room = s - start;
            float allowed = MathF.Sqrt(cornerGrip * radius + 2f * 6f * MathF.Max(0f, room - 15f));
            tightest = MathF.Min(tightest, allowed);
        }
        return tightest;
    }

    private CircuitBuilder? ActiveCircuit()
    {
        if (_circuit is not null && _circuit && _circuit.isActiveAndEnabled) return _circuit;
        _nearest = -1;
        _circuit = FindObjectOfType<CircuitBuilder>();
        return _circuit;
    }
}
