using System.Numerics;
using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// On a car's body, two levels below the root: swings the body about its up axis while the player steers at
/// speed, eases it back to rest, turns the front wheel pivots with the steer or against the swing, and spins
/// all four. The wheel colliders then place their models with only the suspension drop and the camber.
/// </summary>
public class KVOChassis : Behaviour
{
    private const float SwingSpeed = 8f;

    public GameObject? WheelFL;
    public GameObject? WheelFR;
    public GameObject? WheelRL;
    public GameObject? WheelRR;
    /// <summary>The body's rest pose, its local rotation at its first frame.</summary>
    public Quaternion initialRotation = Quaternion.Identity;
    /// <summary>Easing rate of the return to rest; 0 while the body swings.</summary>
    public float speed;
    public float corrector = 1f;
    /// <summary>Accumulated spin of the wheel pivots, degrees.</summary>
    public float wheelRotation;

    private Rigidbody? _body;

    protected override void Awake()
    {
        _body = transform.parent?.parent?.GetComponent<Rigidbody>();
        // Steer and spin are ours now; applying them in the collider too would turn the wheels twice.
        if (transform.parent?.parent?.GetComponent<Vehicle>() is { } own)
            foreach (var w in own.wheels)
                if (w.Alive() is { } wheel) wheel.steerAndSpinModel = false;
    }

    protected override void Start() => initialRotation = transform.localRotation;

    protected override void Update()
    {
        var q = transform.localRotation;
        var car = VehiclePhysics.ActiveCar;
        float s = car?.steerInput ?? 0f;
        float v = _body.Alive()?.velocity.Length() ?? 0f;
        float dt = Time.deltaTime;

        if (car is not null)
        {
            corrector = (q.Y > 0.1f && s == -1f) || (q.Y < -0.2f && s == 1f) ? 1f + MathF.Abs(q.Y) * 2f / 0.2f : 1f;
            if (v > SwingSpeed && ((q.Y <= 0.2f && s > 0f) || (s < 0f && q.Y >= -0.2f)))
            {
                transform.Rotate(Vector3.UnitY, corrector * (dt * s * 40f));
                speed = 0f;
            }
        }
        else corrector = 1f;

        if ((car is not null && s == 0f) || v < SwingSpeed)
        {
            if (speed <= 6f) speed += 0.2f;
            transform.localRotation = Quat.Lerp(transform.localRotation, initialRotation, dt * speed);
        }

        TurnFrontWheels(car, q, v, dt);
        if (car is not null && v > 0.2f && car.wheels.Length >= 4) Spin(car, dt);
    }

    private void TurnFrontWheels(CarController? car, Quaternion q, float v, float dt)
    {
        var fl = WheelFL.Alive()?.transform;
        var fr = WheelFR.Alive()?.transform;
        if (car?.wheelFL is { } cl && car.wheelFR is { } cr && (v < SwingSpeed || MathF.Abs(q.Y) < 0.1f))
        {
            if (fl is not null) fl.localRotation = Quat.Lerp(fl.localRotation, Quat.Euler(0f, cl.steerAngle, 0f), dt * 5f);
            if (fr is not null) fr.localRotation = Quat.Lerp(fr.localRotation, Quat.Euler(0f, cr.steerAngle, 0f), dt * 5f);
            return;
        }
        var e = transform.localEulerAngles;
        var against = Quat.Euler(-e.X, -e.Y, -e.Z);
        if (fl is not null) fl.localRotation = Quat.Lerp(fl.localRotation, against, dt * 10f);
        if (fr is not null) fr.localRotation = Quat.Lerp(fr.localRotation, against, dt * 10f);
    }

    private void Spin(CarController car, float dt)
    {
        wheelRotation += car.wheels[0].rpm * 6f * dt;
        SpinPivot(WheelFL);
        SpinPivot(WheelFR);
        wheelRotation += car.wheels[3].rpm * 6f * dt;
        SpinPivot(WheelRL);
        SpinPivot(WheelRR);
    }

    private void SpinPivot(GameObject? wheel)
    {
        if (wheel.Alive() is not { } w) return;
        var r = w.transform.localRotation;
        w.transform.localRotation = r * Quat.Euler(wheelRotation, r.Y, r.Z);
    }
}
