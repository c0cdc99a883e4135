using System.Numerics;
using Countersteer.Engine;
using Countersteer.Online;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// Creates the player's car in the online room as a networked car, and the other players' cars from the same
/// templates (found by their object names) as they appear; removes them when they go.
/// </summary>
public sealed class OnlineCarSpawner : Behaviour
{
    /// <summary>A car's length: a spawn point is taken while another player's car stands this near it.</summary>
    public const float SpawnClearance = 4.5f;

    /// <summary>
    /// With every point taken, the car starts at the next spot this far along the street (the way the point faces)
    /// that has no other car this near: a car's length and the chase camera's distance behind it, so no camera
    /// starts inside another car.
    /// </summary>
    public const float SpotSpacing = 10f;

    private const int MaxSpotsTried = 24;

    /// <summary>The longest the spawn waits for the first state of each car already in the room, seconds.</summary>
    public const float KnownPlacesWait = 1f;

    public GameObject[] selectableVehicles = Array.Empty<GameObject>();
    public int selectedCarIndex;
    public int selectedBehaviorIndex;
    public Transform[] spawnPoint = Array.Empty<Transform>();
    public CanvasGroup? waitingConnectionScreen;

    private readonly Dictionary<int, NetworkCar> _cars = new();
    private readonly List<Transform> _free = new();
    private readonly HashSet<int> _unshown = new();
    private Coroutine? _spawning;
    private Coroutine? _fade;

    /// <summary>Every networked car on this device by view number, the player's own included.</summary>
    public IReadOnlyDictionary<int, NetworkCar> cars => _cars;

    protected override void OnEnable()
    {
        OnlineClient.Events.ObjectCreated += OnObjectCreated;
        OnlineClient.Events.ObjectDestroyed += OnObjectDestroyed;
        OnlineClient.Events.CarStateReceived += OnCarState;
        OnlineClient.Events.ObjectDataReceived += OnObjectData;
        OnlineClient.Events.LeftRoom += ClearRemoteCars;
        OnlineClient.Events.Disconnected += OnDisconnected;
        OnlineClient.Events.PlayerNicknameChanged += OnNicknameChanged;
    }

    protected override void OnDisable()
    {
        OnlineClient.Events.ObjectCreated -= OnObjectCreated;
        OnlineClient.Events.ObjectDestroyed -= OnObjectDestroyed;
        OnlineClient.Events.CarStateReceived -= OnCarState;
        OnlineClient.Events.ObjectDataReceived -= OnObjectData;
        OnlineClient.Events.LeftRoom -= ClearRemoteCars;
        OnlineClient.Events.Disconnected -= OnDisconnected;
        OnlineClient.Events.PlayerNicknameChanged -= OnNicknameChanged;
    }

    /// <summary>
    /// Picks the car to create and spawns it once the cars already in the room have said where they are now (their
    /// creation places are old news), or after <see cref="KnownPlacesWait"/>, so the new car never starts on one.
    /// </summary>
    public void StartSpawn()
    {
        selectedCarIndex = ProfileStore.GetInt(PlayerProfile.CarSelectedIndex);
        if (_spawning is not null) StopCoroutine(_spawning);
        _spawning = StartCoroutine(SpawnWhenPlacesKnown());
    }

    private System.Collections.IEnumerator SpawnWhenPlacesKnown()
    {
        float until = Time.unscaledTime + KnownPlacesWait;
        while (!OthersPlaced() && Time.unscaledTime < until) yield return null;
        _spawning = null;
        // The room may have been lost while waiting; its failure is on screen and there is nowhere to spawn.
        if (OnlineClient.State == RoomClientState.InRoom) Spawn();
    }

    /// <summary>Whether every other player's car in the room is shown and has had a state (or was not shown at all).</summary>
    private bool OthersPlaced()
    {
        int self = OnlineClient.Events.ActorNumber;
        foreach (var (view, info) in OnlineClient.Events.Objects)
        {
            if (info.OwnerActor == self || _unshown.Contains(view)) continue;
            if (!_cars.TryGetValue(view, out var car) || !car || car.statesReceived - car.statesRefused == 0) return false;
        }
        return true;
    }

    public void Spawn()
    {
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var active = VehiclePhysics.ActiveCar;
        if (active is not null)
        {
            position = active.transform.position;
            rotation = active.transform.rotation;
        }
        if (position.LengthSquared() < 1e-10f)
        {
            if (spawnPoint.Length == 0) throw new InvalidOperationException($"OnlineCarSpawner on '{gameObject.name}' has no spawn points.");
            (position, rotation) = SpawnPose();
        }
        if (active is not null)
        {
            if (active.GetComponent<NetworkCar>() is { } old)
            {
                OnlineClient.Destroy(old.viewId);
                _cars.Remove(old.viewId);
            }
            Destroy(active.gameObject);
        }
        if ((uint)selectedCarIndex >= (uint)selectableVehicles.Length)
            throw new IndexOutOfRangeException($"car_selected_index {selectedCarIndex} is outside the spawner's {selectableVehicles.Length} cars.");
        var template = Required(selectableVehicles[selectedCarIndex]);
        var at = position + Vector3.UnitY;
        var yaw = Quaternion.Normalize(new Quaternion(0f, rotation.Y, 0f, rotation.W));
        int viewId = OnlineClient.Instantiate(template.name, at, yaw, 0);
        var car = VehiclePhysics.Spawn(template, at, yaw, controllable: true, engineRunning: false);
        var net = car.gameObject.AddComponent<NetworkCar>();
        net.Setup(viewId, isMine: true, OnlineClient.NickName);
        net.PrepareCar(remote: false);
        if (viewId > 0) _cars[viewId] = net;
        if (VehiclePhysics.PlayerCamera is { } camera) camera.target = car.transform;
        _fade = StartCoroutine(KVOUtils.FadeCGAlpha(Required(waitingConnectionScreen), 1f, 0f, 2f, true));
    }

    /// <summary>Stops the waiting screen's fade, so a failure shown on it stays in view.</summary>
    public void StopWaitingFade()
    {
        if (_fade is not null) StopCoroutine(_fade);
        _fade = null;
    }

    public void SelectVehicle(int index) => selectedCarIndex = index;

    public void SelectBehavior(int index) => selectedBehaviorIndex = index;

    public void RestartScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);

    public void Quit() => Application.Quit();

    /// <summary>
    /// A spawn point drawn among the free ones (the draw leaves out the last of them, as with all points); with
    /// none free, the next free spot along the street from a point drawn among all.
    /// </summary>
    private (Vector3, Quaternion) SpawnPose()
    {
        _free.Clear();
        foreach (var p in spawnPoint)
            if (!Taken(Required(p).position, SpawnClearance)) _free.Add(p);
        if (_free.Count > 0)
        {
            var point = _free[Rng.Range(0, _free.Count - 1)];
            return (point.position, point.rotation);
        }
        var drawn = Required(spawnPoint[Rng.Range(0, spawnPoint.Length - 1)]);
        var along = drawn.forward;
        along.Y = 0f;
        along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : Vector3.UnitZ;
        // Ahead first, then behind.
        for (int k = 1; k <= 2 * MaxSpotsTried; k++)
        {
            int n = k <= MaxSpotsTried ? k : MaxSpotsTried - k;
            var spot = drawn.position + along * (n * SpotSpacing);
            if (!Taken(spot, SpotSpacing)) return (spot, drawn.rotation);
        }
        Debug.LogWarning($"OnlineCarSpawner on '{gameObject.name}': no free spot along the street from '{drawn.name}'; the car starts on it.");
        return (drawn.position, drawn.rotation);
    }

    /// <summary>Whether another player's car stands within <paramref name="clearance"/> of a place (across the ground; the player's own cars do not count).</summary>
    private bool Taken(Vector3 at, float clearance)
    {
        foreach (var car in _cars.Values)
            if (car && !car.isMine && Near(car.transform.position, at, clearance)) return true;
        // Cars of the room whose creation has not been shown yet (the join reports them after it), where they were made.
        int self = OnlineClient.Events.ActorNumber;
        foreach (var (view, info) in OnlineClient.Events.Objects)
            if (info.OwnerActor != self && !_cars.ContainsKey(view) && Near(info.Position, at, clearance)) return true;
        return false;
    }

    private static bool Near(Vector3 a, Vector3 b, float clearance)
    {
        var d = a - b;
        d.Y = 0f;
        return d.LengthSquared() < clearance * clearance;
    }

    private void OnObjectCreated(NetworkObjectInfo info)
    {
        GameObject? template = null;
        foreach (var t in selectableVehicles)
            if (t && t.name == info.Template) { template = t; break; }
        if (template is null)
        {
            Debug.LogWarning($"OnlineCarSpawner: player {info.OwnerActor} created '{info.Template}', which is none of this scene's cars; not shown.");
            _unshown.Add(info.ViewId);
            return;
        }
        if (!CarStateCheck.IsUsable(info.Position, info.Rotation))
        {
            Debug.LogWarning($"OnlineCarSpawner: player {info.OwnerActor} created car {info.ViewId} at {info.Position} with rotation {info.Rotation}, outside the room's world or not a rotation; not shown.");
            _unshown.Add(info.ViewId);
            return;
        }
        var car = VehiclePhysics.SpawnRemote(template, info.Position, info.Rotation);
        var net = car.gameObject.AddComponent<NetworkCar>();
        string owner = "";
        foreach (var p in OnlineClient.Events.Players)
            if (p.ActorNumber == info.OwnerActor) owner = p.Nickname;
        net.Setup(info.ViewId, isMine: false, owner);
        net.PrepareCar(remote: true);
        if (_cars.Remove(info.ViewId, out var stale) && stale) Destroy(stale.gameObject);
        _cars[info.ViewId] = net;
    }

    private void OnObjectDestroyed(int viewId)
    {
        _unshown.Remove(viewId);
        if (_cars.Remove(viewId, out var car) && car) Destroy(car.gameObject);
    }

    private void OnCarState(int viewId, in CarState state, double receivedAt)
    {
        if (_cars.TryGetValue(viewId, out var car) && car && !car.isMine) car.Receive(state, receivedAt);
    }

    private void OnObjectData(int viewId, byte[] data)
    {
        if (_cars.TryGetValue(viewId, out var car) && car && !car.isMine) car.ReceiveSetup(data);
    }

    private void OnNicknameChanged(RoomPlayer player)
    {
        foreach (var (view, car) in _cars)
            if (car && !car.isMine && OnlineClient.Events.Objects.TryGetValue(view, out var info) && info.OwnerActor == player.ActorNumber)
                car.ownerName = player.Nickname;
    }

    private void OnDisconnected(DisconnectCause cause, string text) => ClearRemoteCars();

    private void ClearRemoteCars()
    {
        _unshown.Clear();
        foreach (var (id, car) in _cars.ToArray())
        {
            if (car && car.isMine) continue;
            _cars.Remove(id);
            if (car) Destroy(car.gameObject);
        }
    }
}
