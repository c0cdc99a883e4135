using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// Follows the driven car from behind and above. The camera swings round smoothly, and in a slide it
/// follows the direction of travel more than the nose, so a drift shows where the car is going. With no
/// target set it follows the ActiveCar. The C key cycles its views round the car (behind, front quarter, side).
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? target;
    public float distance = 6f;
    public float height = 2.1f;
    /// <summary>Height above the car's origin that the camera looks at.</summary>
    public float lookHeight = 0.9f;
    /// <summary>Metres looked ahead per m/s of speed, and the most.</summary>
    public float lookAhead = 0.08f;
    public float maxLookAhead = 3f;
    /// <summary>0–1: how far the view turns from the heading towards the direction of travel.</summary>
    public float travelBias = 0.6f;
    /// <summary>Seconds the position and the view take to follow.</summary>
    public float followTime = 0.18f;
    public float turnTime = 0.3f;
    /// <summary>Views round the car in degrees (0 behind, 180 in front); C steps through them.</summary>
    public float[] viewAngles = { 0f, 150f, 90f };
    public int view;
    public bool viewKey = true;

    private Vector3 _direction = Vector3.UnitZ;
    private Vector3 _lastTargetPosition;
    private bool _placed;

    /// <summary>Follows another object from the next frame; a new target is joined at once.</summary>
    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        _placed = false;
    }

    protected override void OnEnable() => VehicleWorld.Of(EngineHost.Current).SetCamera(this);

    protected override void OnDisable() => VehicleWorld.Of(EngineHost.Current).ClearCamera(this);

    protected override void LateUpdate()
    {
        var t = target is not null && target ? target : VehicleWorld.Of(EngineHost.Current).activeCar?.transform;
        if (t is null) return;
        if (viewKey && viewAngles.Length > 0 && Input.GetKeyDown(KeyCode.C)) view = (view + 1) % viewAngles.Length;
        float dt = MathF.Max(Time.deltaTime, 1e-4f);
        var pos = t.position;
        var velocity = _placed ? (pos - _lastTargetPosition) / dt : Vector3.Zero;
        _lastTargetPosition = pos;

        var heading = Flat(t.forward);
        var travel = Flat(velocity);
        float speed = new Vector2(velocity.X, velocity.Z).Length();
        var wanted = heading;
        if (speed > 3f && travel != Vector3.Zero && Vector3.Dot(travel, heading) > -0.2f)
            wanted = Vector3.Normalize(Vector3.Lerp(heading, travel, travelBias));
        if (wanted == Vector3.Zero) wanted = _direction;

        if (!_placed)
        {
            _direction = wanted;
            transform.position = Desired(pos, wanted, 0f);
            transform.LookAt(pos + Vector3.UnitY * lookHeight);
            _placed = true;
            return;
        }
        _direction = Vector3.Normalize(Vector3.Lerp(_direction, wanted, Follow(dt, turnTime)));
        float ahead = MathF.Min(maxLookAhead, speed * lookAhead);
        transform.position = Vector3.Lerp(transform.position, Desired(pos, _direction, ahead), Follow(dt, followTime));
        var look = pos + Vector3.UnitY * lookHeight + (travel == Vector3.Zero ? heading : travel) * ahead;
        transform.LookAt(look);
    }

    private Vector3 Desired(Vector3 carPosition, Vector3 direction, float ahead)
    {
        float angle = viewAngles.Length > 0 ? viewAngles[Math.Clamp(view, 0, viewAngles.Length - 1)] : 0f;
        if (angle != 0f) direction = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f)));
        return carPosition - direction * (distance - ahead * 0.3f) + Vector3.UnitY * height;
    }

    private static float Follow(float dt, float time) => 1f - MathF.Exp(-dt / MathF.Max(1e-3f, time));

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-4f ? v / len : Vector3.Zero;
    }
}
