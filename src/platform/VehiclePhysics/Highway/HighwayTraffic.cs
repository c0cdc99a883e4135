using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>
/// The highway's traffic: a fixed pool of cars, vans and lorries that keep their lanes, follow the car
/// ahead, signal and change lanes, and are recycled once the player has left them behind. New cars appear
/// only out of the player's sight, never on the player. Cars are kinematic, so they cost no wheel physics.
/// </summary>
public sealed class HighwayTraffic : Behaviour
{
    /// <summary>Camera whose view new cars must stay out of; the main camera when unset.</summary>
    public Camera? viewCamera;
    /// <summary>Whether <see cref="Begin"/> places cars on the road ahead before the first frame is drawn.</summary>
    public bool fillAtStart = true;

    private const float DespawnBehind = 60f;
    private const float DespawnBeyondView = 200f;
    private const float SpawnInterval = 0.2f;
    private const float LaneChangeLookAhead = 45f;
    private const float WanderPerSecond = 0.02f;

    private TrafficCar[] _pool = Array.Empty<TrafficCar>();
    private HighwaySettings _settings = new();
    private HighwayLanes? _lanes;
    private Vector3 _reference;
    private float _spawnWait;
    private float _clock;
    private int _heading = 1;

    /// <summary>The player's car; traffic keeps out of its way when appearing and scores passes against it.</summary>
    public IHighwayCar? player { get; set; }

    /// <summary>A car was passed close at speed.</summary>
    public event Action<NearMissEvent>? NearMissed;
    /// <summary>A car and the player's car collided.</summary>
    public event Action<TrafficCar>? PlayerHit;
    /// <summary>A car came onto the road (also for the cars placed by <see cref="Begin"/>).</summary>
    public event Action<TrafficCar>? Spawned;

    public bool running => _lanes is not null;
    public IReadOnlyList<TrafficCar> cars => _pool;
    public int onRoadCount { get; private set; }
    public int nearMisses { get; private set; }
    public HighwayLanes? lanes => _lanes;

    /// <summary>How many cars the density asks for on the stretch around the player.</summary>
    public int targetCount => _lanes is null ? 0
        : Math.Min(_pool.Length, (int)MathF.Round(_settings.trafficDensity * _lanes.count * (_settings.viewDistance + DespawnBehind) / 1000f));

    /// <summary>
    /// Builds the pool and starts the traffic on <paramref name="roadLanes"/>, with the road surface and the
    /// player's start (or, with no player, the point traffic gathers round) at <paramref name="reference"/>.
    /// </summary>
    public void Begin(HighwaySettings settings, HighwayLanes roadLanes, Vector3 reference)
    {
        if (running) throw new InvalidOperationException($"HighwayTraffic on '{gameObject.path}' has already begun.");
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _lanes = roadLanes ?? throw new ArgumentNullException(nameof(roadLanes));
        _reference = reference;
        int size = Math.Clamp(settings.maxTrafficCars, 0, 200);
        var models = new TrafficModels();
        _pool = new TrafficCar[size];
        for (int i = 0; i < size; i++)
        {
            // Mostly cars, a van in four, a lorry in seven.
            var kind = i % 7 == 6 ? TrafficKind.Truck : i % 4 == 3 ? TrafficKind.Van : TrafficKind.Car;
            var car = models.Build(kind, i, transform);
            car.owner = this;
            car.poolIndex = i;
            Park(car);
            car.gameObject.SetActive(true);
            _pool[i] = car;
        }
        onRoadCount = 0;
        UpdateHeading();
        if (fillAtStart) Fill(PlayerPosition());
    }

    protected override void FixedUpdate() => Step(Time.fixedDeltaTime);

    /// <summary>One step of the traffic: drive, score passes, recycle and spawn.</summary>
    public void Step(float dt)
    {
        if (_lanes is null || dt <= 0f) return;
        _clock += dt;
        var pp = PlayerPosition();
        float playerAlong = player?.velocity.Z ?? 0f;
        UpdateHeading();
        int playerLane = _lanes.LaneAt(pp.X);
        // Recycle and spawn before driving: a car teleported after its move was queued would land back
        // where the queued move takes it.
        for (int i = 0; i < _pool.Length; i++)
        {
            var car = _pool[i];
            if (!car.onRoad) continue;
            CheckPass(car, pp);
            float ahead = (car.z - pp.Z) * _heading;
            if (ahead < -DespawnBehind || ahead > _settings.viewDistance + DespawnBeyondView) Park(car);
        }
        _spawnWait -= dt;
        if (_spawnWait <= 0f)
        {
            _spawnWait = SpawnInterval;
            if (onRoadCount < targetCount) TrySpawn(pp, playerAlong);
        }
        for (int i = 0; i < _pool.Length; i++)
            if (_pool[i].onRoad) Drive(_pool[i], dt, pp, playerAlong, playerLane);
    }

    /// <summary>Puts a parked car on the road when a free, unseen place is found; null otherwise.</summary>
    private TrafficCar? TrySpawn(Vector3 playerPosition, float playerAlong)
    {
        var lanes = _lanes;
        if (lanes is null) return null;
        var car = FirstParked();
        if (car is null) return null;
        var rng = EngineHost.Current.Random;
        int lane = rng.Range(0, lanes.count);
        int dir = lanes.DirectionOf(lane);
        float cruise = CruiseSpeed(car.kind, rng);
        // A player slower than the lane's traffic is caught up from behind; otherwise traffic comes from ahead.
        int h = _heading;
        bool behind = dir == h && playerAlong * h < cruise - 3f && rng.value < 0.35f;
        float z = behind
            ? playerPosition.Z - h * (DespawnBehind - 8f - rng.Range(0f, 10f))
            : playerPosition.Z + h * (_settings.viewDistance + rng.Range(15f, 130f));
        float x = lanes.CentreOf(lane);
        var at = new Vector3(x, _reference.Y, z);
        if (TrafficSpawnRules.InView(Camera(), at, _settings.viewDistance, playerPosition, h)) return null;
        if (!ClearOf(playerPosition, x, z, car.halfLength, car.halfWidth) || !LaneFree(lane, z, car.halfLength, 18f, null)) return null;
        Place(car, lane, z, cruise, playerPosition);
        return car;
    }

    /// <summary>Whether a car of the pool would touch or crowd the player there.</summary>
    private bool ClearOf(Vector3 playerPosition, float x, float z, float halfLength, float halfWidth) =>
        player is null || !TrafficSpawnRules.OnPlayer(playerPosition, x, z, halfLength, halfWidth, 6f);

    private void Fill(Vector3 pp)
    {
        var lanes = _lanes!;
        var rng = EngineHost.Current.Random;
        int want = targetCount;
        for (int attempt = 0; attempt < want * 6 && onRoadCount < want; attempt++)
        {
            var car = FirstParked();
            if (car is null) break;
            int lane = rng.Range(0, lanes.count);
            float z = pp.Z + _heading * rng.Range(60f, _settings.viewDistance + 100f);
            if (!ClearOf(pp, lanes.CentreOf(lane), z, car.halfLength, car.halfWidth) || !LaneFree(lane, z, car.halfLength, 22f, null)) continue;
            Place(car, lane, z, CruiseSpeed(car.kind, rng), pp);
        }
    }

    /// <summary>
    /// Puts the first parked car into a lane at z with a steady speed (m/s), for scripted traffic; null before
    /// <see cref="Begin"/>, for a lane off the road, or when every car is on the road.
    /// </summary>
    public TrafficCar? PutOnRoad(int lane, float z, float speed)
    {
        if (_lanes is null || (uint)lane >= (uint)_lanes.count || FirstParked() is not { } car) return null;
        Place(car, lane, z, MathF.Max(0f, speed), PlayerPosition());
        return car;
    }

    private float CruiseSpeed(TrafficKind kind, RandomSource rng)
    {
        float kmh = rng.Range(_settings.trafficMinSpeed, _settings.trafficMaxSpeed);
        float scale = kind == TrafficKind.Truck ? 0.8f : kind == TrafficKind.Van ? 0.9f : 1f;
        return MathF.Max(5f, kmh * scale) / 3.6f;
    }

    private TrafficCar? FirstParked()
    {
        for (int i = 0; i < _pool.Length; i++)
            if (!_pool[i].onRoad) return _pool[i];
        return null;
    }

    private void Place(TrafficCar car, int lane, float z, float cruise, Vector3 pp)
    {
        var lanes = _lanes!;
        car.onRoad = true;
        car.lane = car.targetLane = lane;
        car.direction = lanes.DirectionOf(lane);
        car.cruiseSpeed = car.speed = cruise;
        car.x = lanes.CentreOf(lane);
        car.z = z;
        car.signalLeft = car.changeProgress = 0f;
        car.cooldown = EngineHost.Current.Random.Range(2f, 8f);
        car.laneChanges = 0;
        car.touchedPlayer = false;
        car.previousDz = z - pp.Z;
        car.SetIndicator(false);
        car.transform.SetPositionAndRotation(new Vector3(car.x, _reference.Y, z), Heading(car.direction, 0f));
        onRoadCount++;
        Spawned?.Invoke(car);
    }

    /// <summary>Takes a car off the road to a spot far below it, where nothing sees or touches it.</summary>
    private void Park(TrafficCar car)
    {
        if (car.onRoad) onRoadCount--;
        car.onRoad = false;
        car.lane = car.targetLane = 0;
        car.SetIndicator(false);
        car.transform.SetPositionAndRotation(new Vector3(car.poolIndex * 30f, _reference.Y - 500f, _reference.Z), Quaternion.Identity);
    }

    private void Drive(TrafficCar car, float dt, Vector3 pp, float playerAlong, int playerLane)
    {
        var lanes = _lanes!;
        Leader(car, car.lane, pp, playerAlong, playerLane, out float gap, out float leaderSpeed);
        if (car.signalling)
        {
            Leader(car, car.targetLane, pp, playerAlong, playerLane, out float g2, out float s2);
            if (g2 < gap) { gap = g2; leaderSpeed = s2; }
        }
        float safe = 6f + car.speed * 1.1f;
        float want = car.cruiseSpeed;
        if (gap < safe) want = MathF.Min(want, MathF.Max(0f, leaderSpeed - (safe - gap) * 0.4f));
        car.speed = Mathf.MoveTowards(car.speed, want, (want > car.speed ? 2.5f : 8f) * dt);

        float lateral = 0f;
        if (!car.signalling)
        {
            car.cooldown -= dt;
            bool stuck = gap < LaneChangeLookAhead && leaderSpeed < car.cruiseSpeed - 2f;
            if (car.cooldown <= 0f && (stuck || EngineHost.Current.Random.value < WanderPerSecond * dt)) StartChange(car, pp);
        }
        else if (car.signalLeft > 0f)
        {
            car.signalLeft -= dt;
            if (!LaneFree(car.targetLane, car.z, car.halfLength, 10f, car) || NearPlayer(car, car.targetLane, pp))
            {
                car.targetLane = car.lane;
                car.cooldown = 3f;
            }
            else if (car.signalLeft <= 0f) car.changeFromX = car.x;
        }
        else
        {
            float before = car.x;
            car.changeProgress = MathF.Min(1f, car.changeProgress + dt / MathF.Max(0.2f, _settings.laneChangeSeconds));
            float t = car.changeProgress * car.changeProgress * (3f - 2f * car.changeProgress);
            car.x = car.changeFromX + (lanes.CentreOf(car.targetLane) - car.changeFromX) * t;
            lateral = (car.x - before) / dt;
            if (car.changeProgress >= 1f)
            {
                car.lane = car.targetLane;
                car.laneChanges++;
                car.cooldown = EngineHost.Current.Random.Range(5f, 12f);
            }
        }
        car.SetIndicator(car.signalling && (_clock + car.poolIndex * 0.13f) % 0.7f < 0.38f);
        car.z += car.direction * car.speed * dt;
        float yaw = car.speed > 1f ? MathF.Atan2(lateral, car.speed) * car.direction : 0f;
        var body = car.body;
        var pos = new Vector3(car.x, _reference.Y, car.z);
        var rot = Heading(car.direction, yaw);
        if (body is not null)
        {
            body.MovePosition(pos);
            body.MoveRotation(rot);
        }
        else car.transform.SetPositionAndRotation(pos, rot);
    }

    private void StartChange(TrafficCar car, Vector3 pp)
    {
        var lanes = _lanes!;
        // Overtake on the side nearer the road's middle first, as drivers do.
        int first = car.direction > 0 ? car.lane - 1 : car.lane + 1;
        int second = car.direction > 0 ? car.lane + 1 : car.lane - 1;
        foreach (int target in stackalloc int[] { first, second })
        {
            if (target < 0 || target >= lanes.count || !lanes.SameWayNeighbours(car.lane, target)) continue;
            if (!LaneFree(target, car.z, car.halfLength, 14f, car) || NearPlayer(car, target, pp)) continue;
            car.targetLane = target;
            car.signalLeft = MathF.Max(0.2f, _settings.signalSeconds);
            car.changeProgress = 0f;
            return;
        }
        car.cooldown = 1.5f;
    }

    /// <summary>
    /// Whether the player is in or straddling a lane near enough that moving into it would cut the player
    /// up: beside the car, or behind it closing faster than the move takes.
    /// </summary>
    private bool NearPlayer(TrafficCar car, int lane, Vector3 pp)
    {
        var p = player;
        if (p is null || MathF.Abs(pp.X - _lanes!.CentreOf(lane)) >= _lanes.width) return false;
        float behind = (car.z - pp.Z) * car.direction;
        float closing = MathF.Max(0f, p.velocity.Z * car.direction - car.speed);
        float margin = car.halfLength + 15f;
        return behind > -margin && behind < margin + closing * (_settings.signalSeconds + _settings.laneChangeSeconds);
    }

    /// <summary>Whether no other car holds or is moving into a lane within <paramref name="room"/> of z.</summary>
    private bool LaneFree(int lane, float z, float halfLength, float room, TrafficCar? self)
    {
        for (int i = 0; i < _pool.Length; i++)
        {
            var other = _pool[i];
            if (!other.onRoad || ReferenceEquals(other, self)) continue;
            if (other.lane != lane && other.targetLane != lane) continue;
            if (MathF.Abs(other.z - z) < halfLength + other.halfLength + room) return false;
        }
        return true;
    }

    /// <summary>The nearest car (or the player) ahead in a lane: its bumper-to-bumper gap and its speed.</summary>
    private void Leader(TrafficCar car, int lane, Vector3 pp, float playerAlong, int playerLane, out float gap, out float speed)
    {
        gap = float.MaxValue;
        speed = car.cruiseSpeed;
        for (int i = 0; i < _pool.Length; i++)
        {
            var other = _pool[i];
            if (!other.onRoad || ReferenceEquals(other, car) || other.direction != car.direction) continue;
            if (other.lane != lane && other.targetLane != lane) continue;
            float g = (other.z - car.z) * car.direction - car.halfLength - other.halfLength;
            if (g < -0.5f || g >= gap) continue;
            gap = MathF.Max(0f, g);
            speed = other.speed;
        }
        // A player driving at the traffic is the danger of the wrong side: oncoming drivers do not brake for it.
        if (player is not null && playerLane == lane && playerAlong * car.direction > -1f)
        {
            float g = (pp.Z - car.z) * car.direction - car.halfLength - 2.3f;
            if (g >= -0.5f && g < gap)
            {
                gap = MathF.Max(0f, g);
                speed = MathF.Max(0f, playerAlong * car.direction);
            }
        }
    }

    /// <summary>A pass is the moment the car and the player come level; a near one pays.</summary>
    private void CheckPass(TrafficCar car, Vector3 pp)
    {
        float dz = car.z - pp.Z;
        bool crossed = (dz >= 0f) != (car.previousDz >= 0f);
        car.previousDz = dz;
        if (!crossed || car.touchedPlayer || player is null) return;
        float gap = MathF.Abs(car.x - pp.X) - car.halfWidth - _settings.playerHalfWidth;
        float speed = player.speed;
        if (gap < 0f || gap > _settings.nearMissGap || speed < _settings.nearMissMinSpeed) return;
        nearMisses++;
        NearMissed?.Invoke(new NearMissEvent(car, gap, speed, nearMisses));
    }

    internal void CarHit(TrafficCar car, Collision collision)
    {
        var p = player;
        if (p is null || !car.onRoad || !ReferenceEquals(collision.transform, p.transform)) return;
        car.touchedPlayer = true;
        PlayerHit?.Invoke(car);
    }

    /// <summary>Which way along z the player faces, with some hold so a car across the road does not flip it.</summary>
    private void UpdateHeading()
    {
        if (player is not { } p || !p.transform) return;
        float z = p.forward.Z;
        if (z < -0.5f) _heading = -1;
        else if (z > 0.5f) _heading = 1;
    }

    private Vector3 PlayerPosition() => player is { } p && p.transform ? p.position : _reference;

    private Camera? Camera() => viewCamera.Alive() ?? Engine.Camera.main;

    private static Quaternion Heading(int direction, float yaw) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, (direction > 0 ? 0f : MathF.PI) + yaw);
}
