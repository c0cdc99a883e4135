using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Countersteer.Engine;

/// <summary>
/// Puts an object under the simulation's control: gravity, forces and contacts move it, and the
/// colliders on it and below it (down to another rigid body) form its shape.
/// </summary>
public sealed class Rigidbody : Behaviour, IEngineComponentHooks
{
    [SerializeField] private float m_Mass = 1f;
    [SerializeField] private float m_Drag;
    [SerializeField] private float m_AngularDrag = 0.05f;
    [SerializeField] private bool m_UseGravity = true;
    [SerializeField] private bool m_IsKinematic;
    [SerializeField] private RigidbodyConstraints m_Constraints;

    // Physics-world state; not scene data.
    internal RigidBody? body;
    internal bool registered;
    internal bool removing;
    internal bool queued;
    internal readonly List<Collider> attached = new(2);
    internal Vector3 com;
    internal bool comSet;
    internal Vector3 pendingImpulse, pendingVelocityChange, pendingAngularImpulse, pendingAngularVelocityChange;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;
    internal bool kinematicTarget;
    internal Vector3 targetPosition;
    internal Quaternion targetRotation;
    private Vector3 _velocity, _angularVelocity;

    private PhysicsWorld World => host.Physics;

    public float mass
    {
        get => m_Mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Mass of '{name}' must be a finite value above 0, got {value}.");
            m_Mass = value;
            if (body is not null) World.UpdateMass(this);
        }
    }

    /// <summary>Linear drag: the velocity shrinks by 1 / (1 + step × drag) each step.</summary>
    public float drag
    {
        get => m_Drag;
        set { m_Drag = MathF.Max(0f, value); World.ApplyDamping(this); }
    }

    public float angularDrag
    {
        get => m_AngularDrag;
        set { m_AngularDrag = MathF.Max(0f, value); World.ApplyDamping(this); }
    }

    public bool useGravity
    {
        get => m_UseGravity;
        set { m_UseGravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by code (MovePosition, its transform) and pushes dynamic bodies without being pushed.</summary>
    public bool isKinematic
    {
        get => m_IsKinematic;
        set
        {
            if (m_IsKinematic == value) return;
            m_IsKinematic = value;
            if (body is null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) body.Velocity = body.AngularVelocity = JVector.Zero;
            World.UpdateMass(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => m_Constraints;
        set { m_Constraints = value; if (body is not null) body.AllowedMotion = AllowedMotion(value); }
    }

    public bool freezeRotation
    {
        get => (m_Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? m_Constraints | RigidbodyConstraints.FreezeRotation : m_Constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 velocity
    {
        get => body is null ? _velocity : J.V(body.Velocity);
        set
        {
            _velocity = value;
            if (body is not null) body.Velocity = J.V(value);
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => body is null ? _angularVelocity : J.V(body.AngularVelocity);
        set
        {
            _angularVelocity = value;
            if (body is not null) body.AngularVelocity = J.V(value);
        }
    }

    /// <summary>Centre of mass in the object's local frame (unscaled). Computed from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get => com;
        set
        {
            com = value;
            comSet = true;
            World.MarkDirty(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        comSet = false;
        World.MarkDirty(this);
    }

    public Vector3 worldCenterOfMass => body is null ? transform.position + Vector3.Transform(com, transform.rotation) : J.V(body.Position);

    /// <summary>The body's pose; setting it moves the body and its object at once.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public bool IsSleeping() => body is not null && !body.IsActive;

    public void WakeUp() => body?.SetActivationState(true);

    public void Sleep() => body?.SetActivationState(false);

    // --- Forces: collected here and turned into velocity changes just before the next step.

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        Gather(ref pendingImpulse, ref pendingVelocityChange, force, mode);

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, transform.rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        Gather(ref pendingAngularImpulse, ref pendingAngularVelocityChange, torque, mode);

    /// <summary>Adds a force or torque to what the next step applies: forces over the fixed step, impulses at once; the
    /// mass-free modes straight to the velocity change.</summary>
    private void Gather(ref Vector3 impulse, ref Vector3 velocityChange, Vector3 amount, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: impulse += amount * host.Time.fixedDeltaTime; break;
            case ForceMode.Acceleration: velocityChange += amount * host.Time.fixedDeltaTime; break;
            case ForceMode.Impulse: impulse += amount; break;
            default: velocityChange += amount; break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, transform.rotation), mode);

    /// <summary>A force at a world point: the force itself plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Velocity of a point given in the object's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>Moves the body to a position during the next step; a kinematic body pushes what is in the way.</summary>
    public void MovePosition(Vector3 position) => movePosition = position;

    public void MoveRotation(Quaternion rotation) => moveRotation = Quaternion.Normalize(rotation);

    // --- Lifecycle

    protected override void OnEnable() => World.RigidbodyEnabled(this);

    protected override void OnDisable() => World.RigidbodyDisabled(this);

    void IEngineComponentHooks.Removed() => World.RigidbodyRemoved(this);

    internal void ClearPending()
    {
        pendingImpulse = pendingVelocityChange = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
        movePosition = null;
        moveRotation = null;
        _velocity = _angularVelocity = Vector3.Zero;
    }

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
