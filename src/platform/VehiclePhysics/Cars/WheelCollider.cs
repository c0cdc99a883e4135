using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// A ray-cast wheel on a car: the suspension looks down from this object's position along the car's
/// down axis over suspension travel plus radius; spring and damper give the load, the tyre model gives
/// the grip, and the wheel spins from motor and brake torque against the road. Its model (the visual
/// wheel) is placed, steered, cambered and spun to match.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    public float radius = 0.31f;
    /// <summary>Mass of wheel and tyre, kg (sets the spin inertia).</summary>
    public float mass = 20f;
    /// <summary>Suspension travel, m.</summary>
    public float suspensionDistance = 0.2f;
    /// <summary>Spring rate, N/m.</summary>
    public float suspensionSpring = 38000f;
    /// <summary>Damper rate, N·s/m.</summary>
    public float suspensionDamper = 4200f;
    /// <summary>Share of the travel (0 = full droop, 1 = full bump) at which the wheel carries its static load.</summary>
    public float targetPosition = 0.5f;
    /// <summary>Friction coefficients along and across the tyre.</summary>
    public float forwardFriction = 1.1f;
    public float sidewaysFriction = 1.05f;
    public TyreModel tyre = new();
    /// <summary>Camber of the visual wheel, degrees; positive leans the top outward.</summary>
    public float camber;
    /// <summary>The visual wheel that follows this collider: a child of this object.</summary>
    public Transform? model;
    /// <summary>Clear this when something else animates the model.</summary>
    public bool updateModel = true;
    /// <summary>
    /// Clear this when a pivot under the model is steered and spun by something else (the chassis effect):
    /// the model then takes only the suspension drop and the camber.
    /// </summary>
    public bool steerAndSpinModel = true;
    /// <summary>Where a changed wheel set is put, its siblings hidden; the model when not set.</summary>
    public Transform? rimMount;

    private const int SpinSubsteps = 8;
    private const float SlipFloorSpeed = 3f;
    private const float RollingResistance = 0.012f;
    private const float Gravity = 9.81f;
    /// <summary>Steepest ground a wheel stands on: cosine of 50°.</summary>
    private const float MinGroundCos = 0.64f;
    private const float MaxLoadFactor = 12f;

    private float _compression;
    private float _prevCompression;
    private bool _grounded;
    private WheelHit _hit;
    private float _spinAngle;
    private float _modelDrop;
    private readonly TyrePatchHold _patch = new();

    /// <summary>Steer angle in degrees about the car's up axis; positive turns right.</summary>
    [RuntimeOnly] public float steerAngle;
    /// <summary>Drive torque on the axle, Nm (negative drives backwards).</summary>
    [RuntimeOnly] public float motorTorque;
    /// <summary>Brake torque, Nm (at least 0).</summary>
    [RuntimeOnly] public float brakeTorque;

    /// <summary>Spin, rad/s (positive rolls forward).</summary>
    public float angularVelocity { get; internal set; }

    /// <summary>Spin in revolutions per minute.</summary>
    public float rpm => angularVelocity * Gearbox.RadPerSecToRpm;

    public bool isGrounded => _grounded;

    /// <summary>Suspension compression, m (0 at full droop).</summary>
    public float compression => _compression;

    /// <summary>Static load the spring holds at its target position, N; set by the car from its mass.</summary>
    internal float staticLoad;
    /// <summary>The behaviour preset's sideways grip on this wheel, set by its car.</summary>
    public float sideGripScale { get; internal set; } = 1f;
    internal float slideGripOverride = -1f;
    /// <summary>Engine and gearbox inertia felt at this wheel while in gear, kg·m².</summary>
    internal float drivelineInertia;
    /// <summary>Mirrors of the last step for the car's aids and readings.</summary>
    internal float slipRatio;
    internal float slipAngleTan;

    public float spinInertia => 0.5f * mass * radius * radius * 1.3f;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>One physics step: suspension, tyre forces on the body, wheel spin.</summary>
    internal void Simulate(IVehicleBody body, float dt)
    {
        var rot = body.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mount = transform.position;
        float travel = MathF.Max(0.01f, suspensionDistance);
        float reach = travel + radius;

        _prevCompression = _compression;
        // A wall or the side of a barrier is no road: a wheel ray that meets one must not spring the car up it.
        if (!body.CastRay(mount, -up, reach, out var contact) || (contact.normal.LengthSquared() > 0.5f && Vector3.Dot(contact.normal, up) < MinGroundCos))
        {
            _grounded = false;
            _compression = 0f;
            _modelDrop = travel;
            _hit = default;
            slipRatio = 0f;
            slipAngleTan = 0f;
            _patch.LetGo();
            SpinFree(dt);
            return;
        }

        _grounded = true;
        _compression = reach - contact.distance;
        _modelDrop = MathF.Max(0f, contact.distance - radius);
        float compressionSpeed = (_compression - _prevCompression) / dt;
        float spring = staticLoad + suspensionSpring * (_compression - targetPosition * travel);
        if (_compression > travel) spring += suspensionSpring * 8f * (_compression - travel);
        // Beyond a hard landing's load the body's collider takes the rest; an uncapped bump stop would launch the car.
        float load = Math.Clamp(MathF.Max(0f, spring) + suspensionDamper * compressionSpeed, 0f, staticLoad > 0f ? staticLoad * MaxLoadFactor : float.MaxValue);

        var normal = contact.normal.LengthSquared() > 0.5f ? contact.normal : up;
        var heading = Vector3.Transform(Vector3.UnitZ, rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f)));
        var forward = Vector3.Normalize(heading - normal * Vector3.Dot(heading, normal));
        var right = Vector3.Cross(normal, forward);

        var v = body.GetPointVelocity(contact.point);
        float vLong = Vector3.Dot(v, forward);
        float vLat = Vector3.Dot(v, right);
        float denom = MathF.Max(MathF.Abs(vLong), SlipFloorSpeed);
        float lateral = vLat / denom;

        float muX = forwardFriction * load;
        float muY = sidewaysFriction * sideGripScale * load;
        float slide = slideGripOverride > 0f ? slideGripOverride : tyre.slideGrip;
        SolveSpin(slide, vLong, denom, lateral, muX, muY, dt, out float fx, out float fy);

        // A slow contact must not be pushed past standstill in one step.
        float share = load / Gravity;
        float latCap = share * MathF.Abs(vLat) / dt;
        fy = Math.Clamp(fy, -latCap, latCap);
        float slipSpeed = MathF.Abs(angularVelocity * radius - vLong);
        float longCap = share * MathF.Max(slipSpeed, MathF.Abs(vLong)) / dt;
        fx = Math.Clamp(fx, -longCap, longCap);

        bool braked = angularVelocity == 0f && brakeTorque > 0f;
        _patch.Apply(contact.point, v, forward, right, braked, MathF.Max(0f, brakeTorque) / radius, share, muX, muY, dt, ref fx, ref fy);

        // The spring's load presses along the road's normal: along the car's own up, a car standing slightly
        // pitched or rolled would be pushed across the road by its own weight.
        body.AddForceAtPosition(normal * load, contact.point);
        var tyrePoint = contact.point + normal * radius;
        body.AddForceAtPosition(forward * fx + right * fy, tyrePoint);

        slipRatio = (angularVelocity * radius - vLong) / denom;
        slipAngleTan = lateral;
        _hit = new WheelHit
        {
            point = contact.point,
            normal = normal,
            collider = contact.collider,
            force = load,
            forwardSlip = slipRatio,
            sidewaysSlip = MathF.Atan(lateral) * (180f / MathF.PI),
        };
    }

    /// <summary>
    /// Spins the wheel against the road in substeps, linearly implicit in the tyre's stiffness so a stiff
    /// tyre cannot make the spin oscillate; returns the mean tyre forces over the step.
    /// </summary>
    private void SolveSpin(float slide, float vLong, float denom, float lateral, float muX, float muY, float dt, out float fx, out float fy)
    {
        float h = dt / SpinSubsteps;
        float inertia = spinInertia + drivelineInertia;
        float r = radius;
        float resist = RollingResistance * muX / MathF.Max(forwardFriction, 0.01f) * r;
        float w = angularVelocity;
        float sumX = 0f, sumY = 0f;
        for (int i = 0; i < SpinSubsteps; i++)
        {
            float kappa = (w * r - vLong) / denom;
            tyre.Evaluate(kappa, lateral, muX, muY, slide, out float fxi, out float fyi);
            tyre.Evaluate(kappa + 1e-3f, lateral, muX, muY, slide, out float fxd, out _);
            float stiffness = MathF.Max(0f, (fxd - fxi) / 1e-3f);
            float implicitFactor = 1f + h * r * r * stiffness / (inertia * denom);
            float wFree = w + h * (motorTorque - r * fxi) / inertia / implicitFactor;
            float stop = h * (MathF.Max(0f, brakeTorque) + resist) / inertia / implicitFactor;
            w = MathF.Abs(wFree) <= stop ? 0f : wFree - MathF.Sign(wFree) * stop;
            sumX += fxi;
            sumY += fyi;
        }
        angularVelocity = w;
        fx = sumX / SpinSubsteps;
        fy = sumY / SpinSubsteps;
    }

    private void SpinFree(float dt)
    {
        float inertia = spinInertia + drivelineInertia;
        float w = angularVelocity + dt * motorTorque / inertia;
        float stop = dt * (MathF.Max(0f, brakeTorque) + 2f) / inertia;
        angularVelocity = MathF.Abs(w) <= stop ? 0f : w - MathF.Sign(w) * stop;
    }

    /// <summary>Places the visual wheel: suspension drop, steer, camber and spin.</summary>
    internal void UpdateModel(float dt)
    {
        if (!updateModel || model is null || !model) return;
        _spinAngle = (_spinAngle + angularVelocity * dt * (180f / MathF.PI)) % 360f;
        bool left = transform.localPosition.X < 0f;
        float lean = left ? camber : -camber;
        model.localPosition = new Vector3(0f, -_modelDrop, 0f);
        var camberTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean * (MathF.PI / 180f));
        if (!steerAndSpinModel)
        {
            model.localRotation = camberTilt;
            return;
        }
        model.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle * (MathF.PI / 180f));
    }

    /// <summary>Resting drop before the first step, so a car placed in a scene shows its wheels where they will settle.</summary>
    internal void SettleModel()
    {
        _modelDrop = MathF.Max(0f, suspensionDistance * (1f - targetPosition));
        _spinAngle = 0f;
    }
}
