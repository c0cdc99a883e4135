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
    /// <summary>How far apart two cars must start; a car whose drawn point is taken moves along the point's side by this.</summary>
    public const float SpawnClearance = 4.5f;

    public GameObject[] selectableVehicles = Array.Empty<GameObject>();
    public int selectedCarIndex;
    public int selectedBehaviorIndex;
    public Transform[] spawnPoint = Array.Empty<Transform>();
    public CanvasGroup? waitingConnectionScreen;

    private readonly Dictionary<int, NetworkCar> _cars = new();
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

    public void StartSpawn()
    {
        selectedCarIndex = ProfileStore.GetInt(PlayerProfile.CarSelectedIndex);
        Spawn();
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
            var point = Required(spawnPoint[Rng.Range(0, spawnPoint.Length - 1)]);
            position = Clear(point.position, point.right);
            rotation = point.rotation;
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

    /// <summary>The point, or the nearest place beside it along <paramref name="side"/> that no car stands on.</summary>
    private Vector3 Clear(Vector3 point, Vector3 side)
    {
        for (int step = 0; step < 8; step++)
        {
            // 0, +1, -1, +2, -2 … clearances to the side.
            int k = (step + 1) / 2 * (step % 2 == 1 ? 1 : -1);
            var candidate = point + side * (k * SpawnClearance);
            if (!Taken(candidate)) return candidate;
        }
        return point;
    }

    private bool Taken(Vector3 at)
    {
        foreach (var car in _cars.Values)
            if (car && Near(car.transform.position, at)) return true;
        // Cars of the room whose creation has not been shown yet (the join reports them after it), where they were made.
        foreach (var (view, info) in OnlineClient.Events.Objects)
            if (!_cars.ContainsKey(view) && Near(info.Position, at)) return true;
        return false;
    }

    private static bool Near(Vector3 a, Vector3 b)
    {
        var d = a - b;
        d.Y = 0f;
        return d.LengthSquared() < SpawnClearance * SpawnClearance;
    }

    private void OnObjectCreated(NetworkObjectInfo info)
    {
        GameObject? template = null;
        foreach (var t in selectableVehicles)
            if (t && t.name == info.Template) { template = t; break; }
        if (template is null)
        {
            Debug.LogWarning($"OnlineCarSpawner: player {info.OwnerActor} created '{info.Template}', which is none of this scene's cars; not shown.");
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
        foreach (var (id, car) in _cars.ToArray())
        {
            if (car && car.isMine) continue;
            _cars.Remove(id);
            if (car) Destroy(car.gameObject);
        }
    }
}
