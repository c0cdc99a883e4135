using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// The package's second car kind, driven in the highway game: arcade handling on a rigid body held at road
/// height, with no tyre model. It pulls hard to a top speed, brakes hard, steers less the faster it goes, and
/// lets its tail step out a little in quick lane changes. Barriers and traffic stop it through its collider.
/// Its wheels only carry the visuals and the set-up (camber, suspension height, wheel model).
/// </summary>
public sealed class HighwayCar : Vehicle
{
    /// <summary>Top speed, km/h.</summary>
    public float topSpeed = 240f;
    /// <summary>Full-throttle pull from rest, m/s².</summary>
    public float acceleration = 9f;
    /// <summary>Full-brake deceleration, m/s².</summary>
    public float braking = 14f;
    /// <summary>Rolling and air drag with neither pedal, m/s².</summary>
    public float coastDrag = 1.2f;
    /// <summary>Top speed in reverse, km/h.</summary>
    public float reverseSpeed = 30f;
    /// <summary>Turn rate at full lock and low speed, degrees a second.</summary>
    public float turnRate = 70f;
    /// <summary>Speed (m/s) at which the turn rate has halved.</summary>
    public float turnFadeSpeed = 28f;
    /// <summary>How fast the travel direction follows the nose, per second; lower slides more.</summary>
    public float grip = 7f;
    /// <summary>Front wheel angle shown at full lock, degrees.</summary>
    public float wheelLock = 30f;
    /// <summary>Drift angle (degrees) above which a moving car counts as drifting.</summary>
    public float driftThreshold = 8f;
    public float steerRate = 3f;
    public float steerReturnRate = 5f;
    public float pedalRate = 5f;
    public float pedalReleaseRate = 8f;

    private float _wantSteer, _wantThrottle, _wantBrake;
    private bool _wantHandbrake;
    private Vector3 _travel;
    private int _gear = 1;

    public override int gear => _gear;
    /// <summary>One forward ratio and reverse: no gears to show.</summary>
    public override bool hasGearbox => false;

    public override void SetDriverInput(float steer, float throttle, float brake, bool handbrake)
    {
        _wantSteer = Math.Clamp(steer, -1f, 1f);
        _wantThrottle = Math.Clamp(throttle, 0f, 1f);
        _wantBrake = Math.Clamp(brake, 0f, 1f);
        _wantHandbrake = handbrake;
    }

    protected override void Awake()
    {
        base.Awake();
        if (rigidbody is { } rb)
        {
            // Held at road height and upright; the arcade model does the rest.
            rb.useGravity = false;
            rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        }
        foreach (var w in wheels)
            if (w is not null) w.SettleModel();
    }

    protected override void FixedUpdate()
    {
        var rb = rigidbody;
        if (rb is null) return;
        float dt = Time.fixedDeltaTime;
        SmoothInputs(dt);

        var fwd = Flat(transform.forward);
        // The body's velocity after the last step's contacts: a barrier or a car takes speed off.
        var vel = rb.velocity;
        vel.Y = 0f;
        float along = Vector3.Dot(vel, fwd);
        float v = vel.Length();
        _travel = v > 0.5f ? vel / v : fwd;

        float accel;
        if (along < 0.5f && brakeInput > 0.5f && throttleInput < 0.05f)
        {
            _gear = -1;
            accel = -acceleration * 0.5f * brakeInput;
        }
        else
        {
            if (throttleInput > 0.05f) _gear = 1;
            float top = topSpeed / 3.6f;
            float ratio = Math.Clamp(along / top, 0f, 1f);
            accel = engineRunning ? throttleInput * acceleration * (1f - ratio * ratio) : 0f;
            if (_gear < 0) accel = -accel;
            if (_gear > 0) accel -= brakeInput * braking * MathF.Sign(MathF.Max(along, 0f));
        }
        float drag = coastDrag + handbrakeInput * braking * 0.5f;
        float newAlong = along + accel * dt;
        newAlong = Mathf.MoveTowards(newAlong, 0f, drag * dt);
        if (_gear < 0) newAlong = MathF.Max(newAlong, -reverseSpeed / 3.6f);
        else newAlong = MathF.Max(newAlong, 0f);

        // Turning: less lock at speed, none at a standstill.
        float speedShare = Math.Clamp(MathF.Abs(newAlong) / 3f, 0f, 1f);
        float rate = steerInput * turnRate * speedShare / (1f + MathF.Abs(newAlong) / turnFadeSpeed) * MathF.Sign(newAlong == 0f ? 1f : newAlong);
        rb.angularVelocity = new Vector3(0f, rate * (MathF.PI / 180f), 0f);

        // The travel direction follows the nose; the lag is the slide.
        float follow = Math.Clamp((grip - handbrakeInput * grip * 0.7f) * dt, 0f, 1f);
        var heading = _gear < 0 ? -fwd : fwd;
        var dir = Vector3.Normalize(Vector3.Lerp(_travel, heading, follow) + heading * 1e-4f);
        if (Vector3.Dot(dir, heading) < 0f) dir = heading;
        var newVel = dir * MathF.Abs(newAlong);
        rb.velocity = new Vector3(newVel.X, 0f, newVel.Z);

        speedMs = MathF.Abs(newAlong);
        forwardSpeed = Vector3.Dot(newVel, fwd);
        driftAngle = speedMs < 2f ? 0f : PlanarAngle(heading, Vector3.UnitY, newVel);
        isDrifting = MathF.Abs(driftAngle) > driftThreshold;
        engineRpm = engineRunning ? 900f + 5600f * Math.Clamp(speedMs / (topSpeed / 3.6f), 0f, 1f) * (0.6f + 0.4f * throttleInput) : 0f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w is null || !w) continue;
            w.angularVelocity = forwardSpeed / MathF.Max(0.1f, w.radius);
            w.steerAngle = IsFrontIndex(i) ? steerInput * wheelLock / (1f + speedMs / turnFadeSpeed) : 0f;
            w.UpdateModel(dt);
        }
    }

    private void SmoothInputs(float dt)
    {
        float steer = controllable ? _wantSteer : 0f;
        float throttle = controllable ? _wantThrottle : 0f;
        // A car the driver has let go of brakes to a stop.
        float brake = controllable ? _wantBrake : 0.4f;
        float handbrake = controllable && _wantHandbrake ? 1f : 0f;
        bool returning = MathF.Abs(steer) < MathF.Abs(steerInput) || steer * steerInput < 0f;
        steerInput = Mathf.MoveTowards(steerInput, steer, (returning ? steerReturnRate : steerRate) * dt);
        throttleInput = Mathf.MoveTowards(throttleInput, throttle, (throttle > throttleInput ? pedalRate : pedalReleaseRate) * dt);
        brakeInput = Mathf.MoveTowards(brakeInput, brake, (brake > brakeInput ? pedalRate : pedalReleaseRate) * dt);
        handbrakeInput = Mathf.MoveTowards(handbrakeInput, handbrake, 12f * dt);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }
}
