using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// Follows the driven car from behind and above. The camera swings round smoothly, and in a slide it
/// follows the direction of travel more than the nose, so a drift shows where the car is going. With no
/// target set it follows the ActiveCar. The C key cycles its views round the car (behind, front quarter, side).
/// When scenery or another car comes between, it pulls in along its line to the car at once and eases back out.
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
    /// <summary>Radius of the sphere swept from the car to the camera; what it meets pulls the camera in.</summary>
    public float clearance = 0.35f;
    /// <summary>Closest the camera is pulled to the point it looks at, m.</summary>
    public float minPull = 0.8f;
    /// <summary>Seconds the camera takes to ease back out once the way is clear.</summary>
    public float pullOutTime = 0.45f;
    /// <summary>How far the camera rises (m) to look over a low thing that shuts its way close in, and how quickly (s).</summary>
    public float liftWhenBlocked = 2.5f;
    public float liftTime = 0.3f;
    /// <summary>Layers that block the camera's view of the car.</summary>
    public int blockingLayers = Physics.DefaultRaycastLayers;

    private Vector3 _direction = Vector3.UnitZ;
    private Vector3 _lastTargetPosition;
    private Vector3 _free;
    private float _reach = float.PositiveInfinity;
    private float _lift;
    private bool _placed;
    private Transform? _bodyOf;
    private Rigidbody? _body;

    /// <summary>How far from the look point the camera stands now, after any pull-in.</summary>
    public float currentReach => _reach;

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

        var pivot = pos + Vector3.UnitY * lookHeight;
        if (!_placed)
        {
            _direction = wanted;
            _free = Desired(pos, wanted, 0f);
            _reach = float.PositiveInfinity;
            _lift = 0f;
            transform.position = KeepInSight(t, pivot, _free, 0f);
            transform.LookAt(pivot);
            _placed = true;
            return;
        }
        _direction = Vector3.Normalize(Vector3.Lerp(_direction, wanted, Follow(dt, turnTime)));
        float ahead = MathF.Min(maxLookAhead, speed * lookAhead);
        _free = Vector3.Lerp(_free, Desired(pos, _direction, ahead), Follow(dt, followTime));
        transform.position = KeepInSight(t, pivot, _free, dt);
        var look = pivot + (travel == Vector3.Zero ? heading : travel) * ahead;
        transform.LookAt(look);
    }

    /// <summary>
    /// Sweeps a sphere from the car's look point out to where the camera would stand; the camera stops short of
    /// the first thing met (never the car itself), at once when coming in and eased when going back out. When a
    /// low thing (a barrier, another car) shuts the way close in, the camera also rises to look over it.
    /// </summary>
    private Vector3 KeepInSight(Transform car, Vector3 pivot, Vector3 free, float dt)
    {
        var own = OwnBody(car);
        float plain = Clear(pivot, free, own, out float plainFull);
        float wantLift = 0f;
        if (plain < plainFull * 0.6f && liftWhenBlocked > 0f)
        {
            float raised = Clear(pivot, free + Vector3.UnitY * liftWhenBlocked, own, out float raisedFull);
            if (raised / MathF.Max(raisedFull, 1e-3f) > plain / MathF.Max(plainFull, 1e-3f)) wantLift = liftWhenBlocked;
        }
        _lift = dt <= 0f ? wantLift : _lift + (wantLift - _lift) * Follow(dt, liftTime);
        var target = free + Vector3.UnitY * _lift;
        float allowed = _lift == 0f ? plain : Clear(pivot, target, own, out _);
        var line = target - pivot;
        float full = line.Length();
        if (full < 1e-4f) return target;
        if (dt <= 0f || allowed <= _reach) _reach = allowed;
        else _reach = MathF.Min(allowed, _reach + (full - _reach) * Follow(dt, pullOutTime) + 0.01f);
        return pivot + line / full * _reach;
    }

    /// <summary>How far out along the line from the look point towards a place the camera may stand.</summary>
    private float Clear(Vector3 pivot, Vector3 to, Rigidbody? own, out float full)
    {
        var line = to - pivot;
        full = line.Length();
        if (full < 1e-4f) return full;
        var dir = line / full;
        float allowed = full;
        var physics = EngineHost.Current.Physics;
        if (physics.SphereCast(pivot, clearance, dir, out var hit, full, blockingLayers, QueryTriggerInteraction.Ignore, own))
            allowed = hit.distance;
        // The sweep passes over what it starts in (a wall the car leans on); the ray still meets its face.
        if (physics.Raycast(pivot, dir, out var ray, full, blockingLayers, QueryTriggerInteraction.Ignore, own))
            allowed = MathF.Min(allowed, ray.distance - clearance * 0.5f);
        return Math.Clamp(allowed, MathF.Min(minPull, full), full);
    }

    private Rigidbody? OwnBody(Transform car)
    {
        if (car == _bodyOf) return _body;
        _bodyOf = car;
        _body = null;
        for (var t = car; t is not null && _body is null; t = t.parent) _body = t.GetComponent<Rigidbody>();
        return _body;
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
