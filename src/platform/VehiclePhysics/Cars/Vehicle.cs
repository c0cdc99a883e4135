using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// A car of the package: its wheels (front left, front right, rear left, rear right, then any further rear
/// wheels), its paint, the driver's inputs and the readings the game takes (speed, drift angle, flags,
/// engine). Whatever reads the player's car (<see cref="VehiclePhysics.ActiveCar"/>) reads it through this
/// base, so the driving screen, the chase camera and the lamps serve every kind: the drivable
/// <see cref="CarController"/> and the highway's <see cref="HighwayCar"/>.
/// </summary>
public abstract class Vehicle : Behaviour
{
    /// <summary>Front left, front right, rear left, rear right, then further rear wheels.</summary>
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();
    /// <summary>The paint: the material whose "_BaseColor" is the body colour.</summary>
    public Material? bodyMaterial;
    /// <summary>Registers as the player's car (the ActiveCar) whenever it is enabled.</summary>
    public bool isPlayerCar;
    /// <summary>Takes the driver's input; a car that is not controllable coasts.</summary>
    public bool controllable = true;
    /// <summary>Whether the engine runs when the car appears.</summary>
    public bool engineOnAtStart = true;

    private Material? _paint;
    private Rigidbody? _rigidbody;

    /// <summary>Steering input, −1 (left) to 1 (right).</summary>
    public float steerInput { get; protected set; }
    /// <summary>Throttle input, 0 to 1.</summary>
    public float throttleInput { get; protected set; }
    /// <summary>Brake input, 0 to 1.</summary>
    public float brakeInput { get; protected set; }
    /// <summary>Handbrake input, 0 to 1.</summary>
    public float handbrakeInput { get; protected set; }

    /// <summary>Speed, km/h.</summary>
    public float speed => speedMs * 3.6f;
    /// <summary>Speed, m/s.</summary>
    public float speedMs { get; protected set; }
    /// <summary>Speed along the heading, m/s (negative when rolling backwards).</summary>
    public float forwardSpeed { get; protected set; }
    /// <summary>Signed angle in degrees from the heading to the velocity on the ground (positive sliding right); 0 when nearly stopped.</summary>
    public float driftAngle { get; protected set; }
    /// <summary>Drift angle above the car's threshold while moving.</summary>
    public bool isDrifting { get; protected set; }
    /// <summary>Set when the car hits a solid collider; stays set until the reader clears it.</summary>
    public bool collided { get; protected set; }

    public bool engineRunning { get; protected set; }
    public float engineRpm { get; protected set; }
    /// <summary>Engaged gear: 1 and up forward, -1 reverse, 0 neutral.</summary>
    public abstract int gear { get; }
    /// <summary>Whether the car shifts through gears; without a gearbox <see cref="gear"/> only tells forward (1) from reverse (-1).</summary>
    public virtual bool hasGearbox => true;

    /// <summary>The rigid body the car moves with; null on a car without one.</summary>
    public Rigidbody? rigidbody => _rigidbody is not null && _rigidbody ? _rigidbody : null;

    /// <summary>
    /// The car's own paint: a copy of <see cref="bodyMaterial"/> made on first use and put on every renderer of
    /// the car that drew the shared one, so two cars of one template can wear different colours.
    /// </summary>
    public Material? paint
    {
        get
        {
            if (_paint is not null || bodyMaterial is null) return _paint ?? bodyMaterial;
            var shared = bodyMaterial;
            _paint = new Material(shared) { name = shared.name + " (" + gameObject.name + ")" };
            foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
                if (ReferenceEquals(r.sharedMaterial, shared)) r.sharedMaterial = _paint;
            bodyMaterial = _paint;
            return _paint;
        }
    }

    /// <summary>
    /// A copy of a shared material for this car alone (its lamps), put on every renderer of the car that drew the
    /// shared one; null stays null.
    /// </summary>
    public Material? OwnCopyOf(Material? shared)
    {
        if (shared is null) return null;
        var own = new Material(shared) { name = shared.name + " (" + gameObject.name + ")" };
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
            if (ReferenceEquals(r.sharedMaterial, shared)) r.sharedMaterial = own;
        return own;
    }

    /// <summary>Wheels 0 and 1 are the front axle.</summary>
    public static bool IsFrontIndex(int index) => index < 2;

    public WheelCollider? wheelFL => wheels.Length > 0 ? wheels[0] : null;
    public WheelCollider? wheelFR => wheels.Length > 1 ? wheels[1] : null;
    public WheelCollider? wheelRL => wheels.Length > 2 ? wheels[2] : null;
    public WheelCollider? wheelRR => wheels.Length > 3 ? wheels[3] : null;

    /// <summary>Sets what the driver asks for; the car eases its inputs towards it.</summary>
    public abstract void SetDriverInput(float steer, float throttle, float brake, bool handbrake);

    public void ClearCollision() => collided = false;

    protected override void OnCollisionEnter(Collision collision)
    {
        // Kerbs and landings touch from below; a hit is something the car runs into.
        for (int i = 0; i < collision.contactCount; i++)
        {
            if (MathF.Abs(Vector3.Dot(collision.GetContact(i).normal, transform.up)) < 0.7f)
            {
                collided = true;
                return;
            }
        }
    }

    public void StartEngine() => engineRunning = true;
    public void StopEngine() => engineRunning = false;

    public void ToggleEngine()
    {
        if (engineRunning) StopEngine();
        else StartEngine();
    }

    protected override void Awake()
    {
        engineRunning = engineOnAtStart;
        _rigidbody = GetComponent<Rigidbody>();
    }

    protected override void OnEnable()
    {
        if (isPlayerCar) VehicleWorld.Of(EngineHost.Current).SetActive(this);
    }

    protected override void OnDisable() => VehicleWorld.Of(EngineHost.Current).ClearActive(this);

    /// <summary>Signed angle (degrees) from a heading to a velocity on the plane across <paramref name="up"/>; positive when the velocity points right.</summary>
    protected static float PlanarAngle(System.Numerics.Vector3 heading, System.Numerics.Vector3 up, System.Numerics.Vector3 vel)
    {
        var v = vel - up * System.Numerics.Vector3.Dot(vel, up);
        var h = heading - up * System.Numerics.Vector3.Dot(heading, up);
        if (v.LengthSquared() < 1e-6f || h.LengthSquared() < 1e-6f) return 0f;
        var hn = System.Numerics.Vector3.Normalize(h);
        var vn = System.Numerics.Vector3.Normalize(v);
        float cos = System.Numerics.Vector3.Dot(hn, vn);
        float sin = System.Numerics.Vector3.Dot(up, System.Numerics.Vector3.Cross(hn, vn));
        return MathF.Atan2(sin, cos) * (180f / MathF.PI);
    }
}
