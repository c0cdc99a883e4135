using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// The drivable car, on the car's root object with its rigid body: engine, automatic gearbox, brakes and
/// rear handbrake, steering limited by speed, downforce, the behaviour preset's aids, and the readings the
/// game reads (speed, drift angle, drifting, inputs, collisions, engine state).
/// </summary>
public sealed class CarController : Vehicle
{
    public EngineTorqueCurve engine = new();
    public Gearbox gearbox = new();
    public DriveType driveType = DriveType.RearWheels;
    /// <summary>Brake torque of all wheels together at full brake, Nm.</summary>
    public float maxBrakeTorque = 9000f;
    /// <summary>Share of the brake torque on the front axle.</summary>
    public float brakeBias = 0.64f;
    /// <summary>Downforce per (m/s)², N.</summary>
    public float downforce = 1.1f;
    /// <summary>Air drag per (m/s)², N.</summary>
    public float airDrag = 0.42f;
    /// <summary>Centre of mass in the car's own frame, given to the rigid body.</summary>
    public Vector3 centerOfMass = new(0f, 0.45f, 0.05f);
    /// <summary>Visual chassis (one level below the root) that leans with cornering and braking.</summary>
    public Transform? chassis;
    /// <summary>Degrees of visual lean per g of cornering or braking.</summary>
    public float leanPerG = 4.5f;
    /// <summary>Holds a car that is not controllable on its brakes instead of letting it coast (a car on show).</summary>
    public bool parked;
    /// <summary>Drift angle (degrees) above which a moving car counts as drifting.</summary>
    public float driftThreshold = 12f;
    /// <summary>Speed (m/s, about 20 km/h) below which the car never counts as drifting: a slow spin on the spot is no drift.</summary>
    public float driftMinSpeed = 5.5f;
    /// <summary>Speed (m/s) below which the drift angle reads 0.</summary>
    public const float DriftAngleMinSpeed = 2f;
    /// <summary>Brake torque per wheel (Nm) that holds a car standing with no pedal pressed, so it does not creep.</summary>
    public float standstillHold = 350f;
    /// <summary>Input rates per second: steering towards and back to centre, pedals pressed and released.</summary>
    public float steerRate = 3.5f;
    public float steerReturnRate = 5f;
    public float pedalRate = 5f;
    public float pedalReleaseRate = 8f;
    /// <summary>Seconds a controllable car may lie on its roof or side, almost still, before it is set back on its wheels.</summary>
    public float rightAfterSeconds = 2f;

    /// <summary>Times the car was set back on its wheels.</summary>
    [RuntimeOnly] public int timesRighted;
    /// <summary>Another player's car: not simulated here, posed by the network and shown through <see cref="ShowRemote"/>.</summary>
    [RuntimeOnly] public bool isRemote;

    internal const float Gravity = 9.81f;
    private const float DrivelineEfficiency = 0.9f;
    private const float LaunchRpm = 3000f;

    private IVehicleBody? _body;
    private BehaviorPreset _preset = BehaviorPreset.Get(BehaviorPreset.Normal);
    private int _presetIndex;
    private float _wheelbase = 2.5f;
    private float _track = 1.45f;
    private float _frontLoadShare = 0.5f;
    private float _steerWheels;
    private Vector3 _prevVelocity;
    private readonly RolledCarRighting _righting = new();
    private Vector3 _accelSmoothed;
    private Quaternion _chassisRest = Quaternion.Identity;
    private bool _configured;
    private float _prevSlide;
    private float _reverseWait;
    private const float ReverseDelay = 0.4f;

    // Driver's wishes (raw) and the smoothed inputs.
    private float _wantSteer, _wantThrottle, _wantBrake;
    private bool _wantHandbrake;

    /// <summary>Engaged gear: 1 and up forward, -1 reverse, 0 neutral.</summary>
    public override int gear => gearbox.gear;

    /// <summary>The index of the behaviour preset in use.</summary>
    public int behaviorPreset => _presetIndex;

    /// <summary>Sets what the driver asks for; the car eases its inputs towards it.</summary>
    public override void SetDriverInput(float steer, float throttle, float brake, bool handbrake)
    {
        _wantSteer = Math.Clamp(steer, -1f, 1f);
        _wantThrottle = Math.Clamp(throttle, 0f, 1f);
        _wantBrake = Math.Clamp(brake, 0f, 1f);
        _wantHandbrake = handbrake;
    }

    /// <summary>Shows what another player's car does: its speed, front steer, wheel spin and brake, for the wheels and lamps.</summary>
    public void ShowRemote(Vector3 velocity, float steerDegrees, float wheelRpm, bool braking)
    {
        speedMs = velocity.Length();
        forwardSpeed = Vector3.Dot(velocity, Vector3.Transform(Vector3.UnitZ, transform.rotation));
        brakeInput = braking ? 1f : 0f;
        float spin = wheelRpm / Gearbox.RadPerSecToRpm;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w is null || !w) continue;
            w.steerAngle = IsFrontIndex(i) ? steerDegrees : 0f;
            w.angularVelocity = spin;
        }
    }

    /// <summary>Mean spin of the driven wheels, revolutions per minute.</summary>
    public float wheelRpm
    {
        get
        {
            float sum = 0f;
            int n = 0;
            for (int i = 2; i < wheels.Length; i++)
                if (wheels[i] is not null) { sum += wheels[i].rpm; n++; }
            return n == 0 ? 0f : sum / n;
        }
    }

    /// <summary>Steer angle of the front wheels, degrees.</summary>
    public float frontSteerAngle => wheels.Length > 0 && wheels[0] is not null ? wheels[0].steerAngle : 0f;

    /// <summary>Applies a behaviour preset to this car now.</summary>
    public void ApplyBehaviorPreset(int index)
    {
        _preset = BehaviorPreset.Get(index);
        _presetIndex = index;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w is null || !w) continue;
            bool front = IsFrontIndex(i);
            w.sideGripScale = front ? _preset.frontGrip : _preset.rearGrip;
            w.slideGripOverride = front ? -1f : _preset.rearSlideGrip;
        }
    }

    internal void UseBody(IVehicleBody body)
    {
        _body = body;
        _configured = false;
    }

    internal IVehicleBody? body => _body;

    protected override void Awake()
    {
        base.Awake();
        var rb = rigidbody;
        if (_body is null && rb is not null)
        {
            rb.centerOfMass = centerOfMass;
            _body = new RigidbodyVehicleBody(rb, EngineHost.Current.Physics);
        }
        if (chassis is not null) _chassisRest = chassis.localRotation;
        foreach (var w in wheels)
            if (w is not null) w.SettleModel();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        VehicleWorld.Of(EngineHost.Current).CarEnabled(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        VehicleWorld.Of(EngineHost.Current).CarDisabled(this);
    }

    protected override void Start()
    {
        int wanted = VehicleWorld.Of(EngineHost.Current).settings.behaviorPreset;
        if (BehaviorPreset.IsDefined(wanted)) ApplyBehaviorPreset(wanted);
        else
        {
            Debug.LogError($"{gameObject.name}: behaviour preset {wanted} does not exist; using the normal preset.");
            ApplyBehaviorPreset(BehaviorPreset.Normal);
        }
        gearbox.Reset();
    }

    protected override void FixedUpdate()
    {
        var b = _body;
        if (b is null || wheels.Length < 4 || isRemote) return;
        if (!_configured) Configure(b);
        float dt = Time.fixedDeltaTime;

        SmoothInputs(dt);
        var rot = b.rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var vel = b.velocity;
        forwardSpeed = Vector3.Dot(vel, fwd);

        if (controllable && _righting.Due(up, vel, dt, rightAfterSeconds))
        {
            timesRighted++;
            _righting.RightUp(transform, rigidbody, fwd);
            return;
        }

        ChooseDirection(dt);
        float drive = gearbox.gear < 0 ? brakeInput : throttleInput;
        float brake = gearbox.gear < 0 ? throttleInput : brakeInput;
        if (parked && !controllable) brake = 1f;
        Steer(b, fwd, up, vel);
        Drive(drive, dt);
        Brake(brake);

        for (int i = 0; i < wheels.Length; i++) wheels[i].Simulate(b, dt);

        float v2 = vel.LengthSquared();
        if (v2 > 0.01f)
        {
            b.AddForce(-vel * (airDrag * MathF.Sqrt(v2)));
            b.AddForce(-up * (downforce * v2));
        }

        var accel = (vel - _prevVelocity) / dt;
        _prevVelocity = vel;
        var localAccel = Vector3.Transform(accel, Quaternion.Inverse(rot));
        _accelSmoothed = Vector3.Lerp(_accelSmoothed, localAccel, 0.15f);
        // The readings are of the motion this step began with; the aids' yaw change, like the forces, shows from the next.
        UpdateReadings(b, fwd, up, vel);
        Assist(b, fwd, up, vel, dt);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i] is not null) wheels[i].UpdateModel(dt);
        if (chassis is not null && chassis)
        {
            float roll = Math.Clamp(_accelSmoothed.X / Gravity, -1.5f, 1.5f) * leanPerG;
            float pitch = Math.Clamp(-_accelSmoothed.Z / Gravity, -1.5f, 1.5f) * leanPerG * 0.6f;
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * (MathF.PI / 180f))
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * (MathF.PI / 180f));
            chassis.localRotation = Quaternion.Slerp(chassis.localRotation, _chassisRest * lean, Math.Clamp(dt * 8f, 0f, 1f));
        }
    }

    private void Configure(IVehicleBody b)
    {
        _configured = true;
        var fl = wheels[0].transform.localPosition;
        var fr = wheels[1].transform.localPosition;
        var rl = wheels[2].transform.localPosition;
        var rr = wheels[3].transform.localPosition;
        float frontZ = (fl.Z + fr.Z) * 0.5f, rearZ = (rl.Z + rr.Z) * 0.5f;
        _wheelbase = MathF.Max(0.5f, frontZ - rearZ);
        _track = MathF.Max(0.5f, MathF.Abs(fr.X - fl.X));
        // The centre of mass in the car's own frame, from what was given to the body: on the first step after the
        // car was put at its spawn the simulated body may still be where the car was made, and a share read from
        // that leaves one axle on its bump stops and the other hopping at full droop.
        var com = rigidbody is not null ? centerOfMass : Vector3.Transform(b.worldCenterOfMass - b.position, Quaternion.Inverse(b.rotation));
        _frontLoadShare = Math.Clamp((com.Z - rearZ) / _wheelbase, 0.2f, 0.8f);
        int rearCount = wheels.Length - 2;
        for (int i = 0; i < wheels.Length; i++)
        {
            float share = IsFrontIndex(i) ? _frontLoadShare / 2f : (1f - _frontLoadShare) / rearCount;
            wheels[i].staticLoad = b.mass * Gravity * share;
        }
    }

    private void SmoothInputs(float dt)
    {
        float steer = controllable ? _wantSteer : 0f;
        float throttle = controllable ? _wantThrottle : 0f;
        float brake = controllable ? _wantBrake : 0f;
        float handbrake = controllable && _wantHandbrake ? 1f : 0f;

        // Back towards centre faster than away from it.
        bool returning = MathF.Abs(steer) < MathF.Abs(steerInput) || steer * steerInput < 0f;
        // Keys give only full lock: the wheel turns quickly off centre and eases as it nears lock.
        float ease = returning ? 1f : 1f - Math.Clamp(_preset.steerEase, 0f, 0.8f) * MathF.Abs(steerInput);
        steerInput = Mathf.MoveTowards(steerInput, steer, (returning ? steerReturnRate : steerRate * ease) * dt);
        throttleInput = Mathf.MoveTowards(throttleInput, throttle, (throttle > throttleInput ? pedalRate : pedalReleaseRate) * dt);
        brakeInput = Mathf.MoveTowards(brakeInput, brake, (brake > brakeInput ? pedalRate : pedalReleaseRate) * dt);
        handbrakeInput = Mathf.MoveTowards(handbrakeInput, handbrake, 12f * dt);
    }

    /// <summary>Holding the brake at a standstill engages reverse; the throttle takes it out again.</summary>
    private void ChooseDirection(float dt)
    {
        bool waiting = gearbox.gear >= 0 && MathF.Abs(forwardSpeed) < 0.5f && brakeInput > 0.5f && throttleInput < 0.05f;
        _reverseWait = waiting ? _reverseWait + dt : 0f;
        if (_reverseWait >= ReverseDelay) gearbox.Engage(-1);
        else if (gearbox.gear < 0 && forwardSpeed > -0.5f && throttleInput > 0.5f && brakeInput < 0.05f) gearbox.Engage(1);
        else if (gearbox.gear == 0) gearbox.Engage(1);
    }

    private void Steer(IVehicleBody b, Vector3 fwd, Vector3 up, Vector3 vel)
    {
        float lockAngle = _preset.SteerLimit(forwardSpeed);
        float angle = steerInput * lockAngle;
        if (_preset.countersteerAssist > 0f && forwardSpeed > CountersteerAssist.MinSpeed)
        {
            var frontAxle = (wheels[0].transform.position + wheels[1].transform.position) * 0.5f;
            angle = CountersteerAssist.Adjust(angle, PlanarAngle(fwd, up, b.GetPointVelocity(frontAxle)), _preset);
        }
        angle = Math.Clamp(angle, -_preset.lowSpeedSteerAngle, _preset.lowSpeedSteerAngle);
        _steerWheels = Mathf.MoveTowards(_steerWheels, angle, 360f * Time.fixedDeltaTime);

        float a = MathF.Abs(_steerWheels) * (MathF.PI / 180f);
        float inner = _steerWheels, outer = _steerWheels;
        if (a > 1e-3f)
        {
            float radius = _wheelbase / MathF.Tan(a);
            inner = MathF.Atan(_wheelbase / MathF.Max(0.1f, radius - _track / 2f)) * (180f / MathF.PI) * MathF.Sign(_steerWheels);
            outer = MathF.Atan(_wheelbase / (radius + _track / 2f)) * (180f / MathF.PI) * MathF.Sign(_steerWheels);
        }
        // Turning right, the right wheel is the inner one.
        wheels[0].steerAngle = _steerWheels > 0f ? outer : inner;
        wheels[1].steerAngle = _steerWheels > 0f ? inner : outer;
        for (int i = 2; i < wheels.Length; i++) wheels[i].steerAngle = 0f;
    }

    private bool IsDriven(int index) => driveType switch
    {
        DriveType.RearWheels => !IsFrontIndex(index),
        DriveType.FrontWheels => IsFrontIndex(index),
        _ => true,
    };

    private void Drive(float drive, float dt)
    {
        int driven = 0;
        float spin = 0f, slip = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (!IsDriven(i)) continue;
            driven++;
            spin += wheels[i].angularVelocity;
            slip = MathF.Max(slip, wheels[i].slipRatio * MathF.Sign(gearbox.currentRatio == 0f ? 1f : gearbox.currentRatio));
        }
        spin /= Math.Max(1, driven);

        // Shift on road speed so wheelspin bounces off the limiter instead of running up the gears.
        float roadSpin = forwardSpeed / MathF.Max(0.1f, wheels[driveType == DriveType.FrontWheels ? 0 : 2].radius);
        gearbox.Step(roadSpin, dt);

        float ratio = gearbox.currentRatio;
        bool clutched = engineRunning && ratio != 0f && !gearbox.isShifting && handbrakeInput < 0.5f;
        if (!engineRunning)
        {
            engineRpm = Mathf.MoveTowards(engineRpm, 0f, 3000f * dt);
        }
        else
        {
            float wheelRpm = MathF.Abs(spin * ratio) * Gearbox.RadPerSecToRpm;
            float free = engine.idleRpm + drive * (engine.maxRpm - engine.idleRpm) * 0.8f;
            float target = clutched
                ? MathF.Max(wheelRpm, engine.idleRpm + drive * (LaunchRpm - engine.idleRpm))
                : free;
            engineRpm = clutched ? MathF.Min(target, engine.maxRpm + 200f) : Mathf.MoveTowards(engineRpm, target, 9000f * dt);
        }

        float torque = 0f;
        if (clutched)
        {
            float t = engine.Torque(engineRpm, drive) * _preset.torqueScale;
            float allowed = _preset.tractionSlipRatio > 0f ? _preset.tractionSlipRatio / 1.3f : wheels[^1].tyre.peakSlipRatio;
            t = TractionControl.Limit(t, _preset.tractionControl, drive, slip, allowed);
            // Engine drag holds the wheels back in whichever way they turn it.
            float drag = engine.Braking(engineRpm, drive) * MathF.Sign(spin * ratio);
            torque = (t - drag) * ratio * DrivelineEfficiency;
        }
        float inertiaShare = clutched ? engine.inertia * ratio * ratio / Math.Max(1, driven) : 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            bool d = IsDriven(i);
            wheels[i].motorTorque = d ? torque / Math.Max(1, driven) : 0f;
            wheels[i].drivelineInertia = d ? inertiaShare : 0f;
        }
    }

    private void Brake(float brake)
    {
        int rearCount = wheels.Length - 2;
        // Standing with no pedal pressed, the car is held where it is: nothing in the model should creep it away.
        bool hold = brake < 0.02f && throttleInput < 0.02f && MathF.Abs(forwardSpeed) < 0.4f;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            bool front = IsFrontIndex(i);
            float t = brake * maxBrakeTorque * (front ? brakeBias / 2f : (1f - brakeBias) / rearCount);
            if (_preset.antiLock) t = AntiLockBrakes.Limit(t, w.slipRatio, w.tyre.peakSlipRatio, forwardSpeed);
            if (!front) t += handbrakeInput * _preset.handbrakeTorque;
            if (hold) t = MathF.Max(t, standstillHold);
            w.brakeTorque = t;
        }
    }

    private void Assist(IVehicleBody b, Vector3 fwd, Vector3 up, Vector3 vel, float dt)
    {
        // A standing car's velocity is noise in any direction: its slide reads 0, so starting off is no jump in slide rate.
        float slide = (vel - up * Vector3.Dot(vel, up)).LengthSquared() < DriftAngleMinSpeed * DriftAngleMinSpeed ? 0f : PlanarAngle(fwd, up, vel);
        float slideRate = (slide - _prevSlide) / dt;
        _prevSlide = slide;
        if (forwardSpeed < 3f) return;
        var state = new AssistState(slide, slideRate, MathF.Max(1f, vel.Length()), forwardSpeed,
            Vector3.Dot(b.angularVelocity, up), _steerWheels, _wheelbase, dt);
        float correction = 0f;
        if (_preset.stabilityControl > 0f) correction += StabilityAid.YawCorrection(state, _preset.stabilityControl, wheels[0].sidewaysFriction);
        if (_preset.driftHold > 0f) correction -= DriftHold.YawCorrection(state, _preset, steerInput, throttleInput);
        if (correction != 0f) b.angularVelocity += up * correction;
    }

    private void UpdateReadings(IVehicleBody b, Vector3 fwd, Vector3 up, Vector3 vel)
    {
        var planar = vel - up * Vector3.Dot(vel, up);
        speedMs = vel.Length();
        float planarSpeed = planar.Length();
        if (planarSpeed < DriftAngleMinSpeed)
        {
            driftAngle = 0f;
            isDrifting = false;
            return;
        }
        // Measured where the rear wheels run: a turn on grip leaves the rear axle in line with the
        // heading, so only a sliding tail reads as drift (at the centre of mass a slow full-lock turn
        // would read nearly 20°).
        var rearAxle = (wheels[2].transform.position + wheels[3].transform.position) * 0.5f;
        var heading = gearbox.gear < 0 && forwardSpeed < 0f ? -fwd : fwd;
        driftAngle = PlanarAngle(heading, up, b.GetPointVelocity(rearAxle));
        float a = MathF.Abs(driftAngle);
        isDrifting = a > driftThreshold && a < 110f && planarSpeed >= driftMinSpeed;
    }
}
