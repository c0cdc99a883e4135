using System.Numerics;
using Countersteer.Engine;
using Countersteer.Online;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// Keeps a car in step across the room. The player's own car sends its state 20 times a second; another
/// player's car is posed from those states, smoothed by a <see cref="CarStateInterpolator"/>, with its wheels,
/// lamps and a name label above it. At its start the car's object name gets its view number, and the player's
/// own car toggles the drift switch once.
/// </summary>
public sealed class NetworkCar : Behaviour
{
    /// <summary>Seconds between two states of the player's own car.</summary>
    public const double SendInterval = 1.0 / 20.0;

    /// <summary>The fastest another player's car is shown or moves its body, metres a second (about 290 km/h).</summary>
    public const float MaxRemoteSpeed = 80f;

    /// <summary>A car that jumps further than this between two states is put there, not swept through what lies between.</summary>
    public const float TeleportDistance = 20f;

    /// <summary>Front wheels are shown steered at most this far, degrees; wheels spin at most this fast, rpm.</summary>
    private const float MaxShownSteer = 70f, MaxShownWheelSpin = 30000f;

    [RuntimeOnly] public int viewId;
    [RuntimeOnly] public bool isMine;
    [RuntimeOnly] public string ownerName = "";

    private readonly CarStateInterpolator _interpolator = new();
    private CarController? _car;
    private LightKVO? _lights;
    private double _nextSend;
    private GUIStyle? _labelStyle;
    private bool _setupSent;
    private readonly byte[] _setupBytes = new byte[CarSetupMessage.Size];

    /// <summary>How many states arrived for this car; for tests and the log.</summary>
    public int statesReceived { get; private set; }

    /// <summary>How many of them could not be used (no unit rotation, not finite, outside the room's world).</summary>
    public int statesRefused { get; private set; }

    public void Setup(int view, bool isMine, string owner)
    {
        viewId = view;
        this.isMine = isMine;
        ownerName = owner;
    }

    protected override void Awake()
    {
        _car = GetComponent<CarController>();
        _lights = GetComponent<LightKVO>();
    }

    /// <summary>
    /// Gives the car its own lamp materials, so one car braking lights only its own lamps; on another player's car
    /// also switches off what follows the local player (the chassis swing, the local saved set-up) before its first frame.
    /// </summary>
    public void PrepareCar(bool remote)
    {
        if (_lights is not null && _car is not null)
        {
            _lights.brakeLight = _car.OwnCopyOf(_lights.brakeLight);
            _lights.frontLights = _car.OwnCopyOf(_lights.frontLights);
        }
        if (!remote) return;
        gameObject.AddComponent<RemoteCarPush>();
        foreach (var chassis in GetComponentsInChildren<KVOChassis>(true))
            chassis.enabled = false;
        if (GetComponent<CarCustomizationLoader>() is { } loader) loader.enabled = false;
        // KVOChassis took the wheels' steer and spin; without it the wheel colliders show them again.
        if (_car is not null)
            foreach (var w in _car.wheels)
                if (w.Alive() is { } wheel) wheel.steerAndSpinModel = true;
    }

    protected override void Start()
    {
        gameObject.name += viewId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Another player arriving leaves this player's handling alone.
        if (isMine) DriftOnOff.ChangeStatic();
    }

    /// <summary>Takes a state of another player's car: checked, its speeds bounded, and a far jump shown as one.</summary>
    public void Receive(in CarState state, double receivedAt)
    {
        statesReceived++;
        if (!CarStateCheck.IsUsable(state))
        {
            if (statesRefused++ == 0)
                Debug.LogWarning($"NetworkCar {gameObject.name}: a state from {ownerName} with position {state.Position} and rotation {state.Rotation} was not used; later ones are counted, not logged.");
            return;
        }
        var s = state;
        float speed = s.Velocity.Length();
        if (speed > MaxRemoteSpeed) s.Velocity *= MaxRemoteSpeed / speed;
        s.Steer = Math.Clamp(s.Steer, -MaxShownSteer, MaxShownSteer);
        s.WheelSpin = Math.Clamp(s.WheelSpin, -MaxShownWheelSpin, MaxShownWheelSpin);
        // Blending across a jump would sweep the car through everything between; start again from the new place.
        if (_interpolator.TryGetNewest(out var newest) && Vector3.DistanceSquared(newest.Position, s.Position) > TeleportDistance * TeleportDistance)
            _interpolator.Clear();
        _interpolator.Add(s, receivedAt);
    }

    protected override void FixedUpdate()
    {
        if (isMine) return;
        var body = _car?.rigidbody;
        if (body is null || !_interpolator.TrySample(NetworkClock.Now, out var s)) return;
        // The kinematic body moves at the car's speed, so a touch pushes as hard as the car drives and no harder.
        var from = transform.position;
        var step = s.Position - from;
        float distance = step.Length();
        if (distance > TeleportDistance)
        {
            transform.SetPositionAndRotation(s.Position, s.Rotation);
            return;
        }
        float most = MaxRemoteSpeed * Time.fixedDeltaTime;
        body.MovePosition(distance > most ? from + step * (most / distance) : s.Position);
        body.MoveRotation(s.Rotation);
    }

    protected override void Update()
    {
        if (isMine)
        {
            // After the first frame, when the car's own loader has put the saved set-up on it.
            if (!_setupSent) SendSetup();
            SendState();
        }
        else ShowState();
    }

    private void SendSetup()
    {
        if (viewId <= 0 || _car is null || !OnlineClient.IsConnectedAndReady) return;
        _setupSent = true;
        int i = ProfileStore.GetInt(PlayerProfile.CarSelectedIndex);
        var setup = new CarSetupMessage(
            VehiclePhysics.GetBodyColor(_car),
            CarProfile.WheelSet(i),
            CarProfile.FrontCamber(i),
            CarProfile.RearCamber(i),
            // The car runs a travel of 0 or less as its least travel; the peers' reader takes 0 for that.
            MathF.Max(0f, CarProfile.FrontSuspension(i)),
            MathF.Max(0f, CarProfile.RearSuspension(i)));
        setup.Write(_setupBytes);
        OnlineClient.Events.SetObjectData(viewId, _setupBytes);
    }

    /// <summary>Puts the owner's set-up on another player's car; a set-up that cannot be read is logged and left off.</summary>
    public void ReceiveSetup(byte[] data)
    {
        if (!CarSetupMessage.TryRead(data, out var setup, out var error))
        {
            Debug.LogWarning($"NetworkCar {gameObject.name}: the owner's set-up was not used: {error}.");
            return;
        }
        if (_car is null) return;
        VehiclePhysics.SetBodyColor(_car, setup.Paint);
        if (setup.WheelSet < VehiclePhysics.WheelModelList.Count) CarSetup.ApplyWheels(_car, setup.WheelSet);
        else Debug.LogWarning($"NetworkCar {gameObject.name}: the owner's wheel set {setup.WheelSet} is not in this game's list.");
        VehiclePhysics.SetFrontCamber(_car, setup.FrontCamber);
        VehiclePhysics.SetRearCamber(_car, setup.RearCamber);
        VehiclePhysics.SetFrontSuspensionDistance(_car, setup.FrontSuspension);
        VehiclePhysics.SetRearSuspensionDistance(_car, setup.RearSuspension);
        setupApplied = true;
    }

    /// <summary>Whether the owner's set-up has been put on this remote car.</summary>
    public bool setupApplied { get; private set; }

    private void SendState()
    {
        double now = NetworkClock.Now;
        if (now < _nextSend || viewId <= 0 || !OnlineClient.IsConnectedAndReady) return;
        _nextSend = now + SendInterval;
        var car = _car;
        var state = new CarState
        {
            Time = now,
            Position = transform.position,
            Rotation = transform.rotation,
            Velocity = car?.rigidbody?.velocity ?? Vector3.Zero,
            Steer = car?.frontSteerAngle ?? 0f,
            WheelSpin = car?.wheelRpm ?? 0f,
            BrakeLights = car is not null && car.brakeInput > 0f,
            Headlights = _lights is not null && _lights.isLightsOn,
        };
        OnlineClient.Events.SendCarState(viewId, state);
    }

    private void ShowState()
    {
        if (!_interpolator.TrySample(NetworkClock.Now, out var s)) return;
        // Drawn where the owner is this frame; the body follows in the physics step (FixedUpdate).
        transform.SetPositionAndRotation(s.Position, s.Rotation);
        _car?.ShowRemote(s.Velocity, s.Steer, s.WheelSpin, s.BrakeLights);
        if (_lights is not null && _lights.isLightsOn != s.Headlights) _lights.ToggleFrontLights();
    }

    protected override void OnGUI()
    {
        if (isMine || ownerName.Length == 0) return;
        var camera = Camera.main;
        if (camera is null) return;
        var screen = camera.WorldToScreenPoint(transform.position + Vector3.UnitY * 2.2f);
        if (screen.Z <= 0.5f || screen.Z > 120f) return;
        _labelStyle ??= new GUIStyle { fontSize = 20, alignment = TextAnchor.MiddleCenter, normal = { textColor = Color.white } };
        float y = Screen.height - screen.Y;
        GUI.Box(new Rect(screen.X - 80f, y - 14f, 160f, 28f), "");
        GUI.Label(new Rect(screen.X - 80f, y - 14f, 160f, 28f), ownerName, _labelStyle);
    }
}
