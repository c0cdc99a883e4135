using System.Collections;
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>
/// The highway traffic game of a play scene. At its start it takes the mode and the car from the profile,
/// lays the road and starts the traffic; it scores the run, ends it on a crash, when time attack's clock
/// runs out or when the bomb goes off, and pays the run's earnings into "money" from its game-over panel.
/// </summary>
public sealed class HighwayMode : Behaviour
{
    /// <summary>The tuning; the shipped settings asset when unset.</summary>
    public HighwaySettings? settings;
    /// <summary>The mode when the profile names none of the four.</summary>
    public HighwayGameMode mode = HighwayGameMode.OneWay;
    /// <summary>The cars the player can drive here, one per garage car index.</summary>
    public GameObject[] playerCars = Array.Empty<GameObject>();
    public Transform? spawnPoint;
    /// <summary>The car the scene holds for bomb mode; switched off in the other modes.</summary>
    public GameObject? bombCar;
    public HighwayRoad? road;
    public HighwayTraffic? traffic;
    public HighwayGameOverPanel? gameOverPanel;
    public GameObject? pausePanel;
    /// <summary>The on-screen pause button, hidden once the run is over so it never sits over the results.</summary>
    public GameObject? pauseButton;
    /// <summary>Time attack's gate, moved to each next checkpoint; a plain one is built when unset.</summary>
    public GameObject? checkpointGate;
    /// <summary>The menu scene the pause menu returns to through the loader.</summary>
    public string mainMenuScene = "Garage";

    /// <summary>Real seconds between the end of a run and the results.</summary>
    public const float ResultsDelay = 1f;

    private HighwayRunStats _stats;
    private HighwayLanes? _lanes;
    private float _startZ;
    private bool _paid;

    /// <summary>The player's car; null when none could be had.</summary>
    public IHighwayCar? car { get; private set; }
    /// <summary>Between the start and the end of the run.</summary>
    public bool running { get; private set; }
    public HighwayRunEnd? endReason { get; private set; }
    public HighwayRunStats stats => _stats;
    public HighwaySettings activeSettings => settings ??= HighwaySettings.LoadOrDefault();
    /// <summary>What the run would pay and show if it ended now.</summary>
    public HighwayEarnings earnings => HighwayEarnings.For(_stats, activeSettings);
    /// <summary>Bomb mode's fuse; null in the other modes.</summary>
    public BombFuse? bomb { get; private set; }
    /// <summary>Time attack's clock; null in the other modes.</summary>
    public TimeAttackClock? clock { get; private set; }
    /// <summary>Metres along the road from the start.</summary>
    public float progress => car is { } c && c.transform ? c.position.Z - _startZ : 0f;
    public bool paused { get; private set; }

    /// <summary>A near miss of this run, for the popup.</summary>
    public event Action<NearMissEvent>? NearMissed;
    /// <summary>Time attack: a checkpoint added time.</summary>
    public event Action<TimeAttackClock>? CheckpointReached;
    public event Action<HighwayRunEnd>? RunEnded;
    /// <summary>The results were shown and the paid part added to "money".</summary>
    public event Action<HighwayEarnings>? Paid;

    protected override void Start()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
        var s = activeSettings;
        s.Check();
        int stored = ProfileStore.GetInt(HighwayKeys.SelectedModeIndex);
        if (stored is >= 0 and <= 3) mode = (HighwayGameMode)stored;
        if (pausePanel is not null && pausePanel) pausePanel.SetActive(false);
        if (gameOverPanel is not null && gameOverPanel) gameOverPanel.game ??= this;

        car = mode == HighwayGameMode.Bomb ? SceneCar() : SpawnSelectedCar();
        var origin = spawnPoint.Alive()?.position ?? car?.position ?? transform.position;
        _startZ = car?.position.Z ?? origin.Z;
        float centreX = road.Alive()?.transform.position.X ?? origin.X;
        _lanes = new HighwayLanes(s.laneCount, s.laneWidth, mode == HighwayGameMode.TwoWay, centreX);
        var surface = new Vector3(centreX, road.Alive()?.transform.position.Y ?? origin.Y, _startZ);

        if (Engine.Camera.main is { } cam) cam.farClipPlane = s.viewDistance;
        if (car is not null) VehiclePhysics.PlayerCamera?.SetTarget(car.transform);
        if (road is not null && road) road.Build(s, _lanes, _startZ);
        if (traffic is not null && traffic)
        {
            traffic.player = car;
            traffic.NearMissed += OnNearMiss;
            traffic.PlayerHit += OnPlayerHit;
            traffic.Begin(s, _lanes, surface);
        }
        if (mode == HighwayGameMode.Bomb) bomb = new BombFuse(s.bombSpeedLimit);
        if (mode == HighwayGameMode.TimeAttack)
        {
            clock = new TimeAttackClock(s.timeAttackSeconds, s.checkpointSpacing, s.checkpointBonusSeconds, 0f);
            checkpointGate = checkpointGate.Alive() ?? CheckpointGate.Build(_lanes.roadWidth);
            PlaceGate(surface);
        }
        else if (checkpointGate is not null && checkpointGate) checkpointGate.SetActive(false);
        running = car is not null;
    }

    private IHighwayCar? SpawnSelectedCar()
    {
        if (bombCar is not null && bombCar) bombCar.SetActive(false);
        int index = ProfileStore.GetInt(HighwayKeys.CarSelectedIndex);
        if ((uint)index >= (uint)playerCars.Length)
        {
            Debug.LogError($"HighwayMode on '{gameObject.path}': car_selected_index {index} is outside its {playerCars.Length} player cars; no car is spawned.");
            return null;
        }
        if (playerCars[index] is not { } template || !template)
        {
            Debug.LogError($"HighwayMode on '{gameObject.path}': player car {index} is not set; no car is spawned.");
            return null;
        }
        var at = Required(spawnPoint);
        if (template.GetComponent<Vehicle>() is not null)
            return new VehicleHighwayCar(VehiclePhysics.Spawn(template, at.position, at.rotation, controllable: true, engineRunning: true));
        var go = Instantiate(template, at.position, at.rotation);
        return VehicleHighwayCar.On(go)
            ?? throw new InvalidOperationException($"HighwayMode on '{gameObject.path}': player car {index} ('{template.name}') is not a car.");
    }

    private IHighwayCar SceneCar()
    {
        var go = Required(bombCar);
        if (!go.activeSelf) go.SetActive(true);
        if (go.GetComponent<Vehicle>() is { } driven) VehiclePhysics.RegisterPlayerCar(driven);
        return VehicleHighwayCar.On(go)
            ?? throw new InvalidOperationException($"HighwayMode on '{gameObject.path}': bombCar '{go.name}' is not a car.");
    }

    protected override void FixedUpdate()
    {
        if (!running || car is not { } c || !c.transform) return;
        float dt = Time.fixedDeltaTime;
        var s = activeSettings;
        var v = c.velocity;
        float kmh = c.speed;
        int lane = _lanes!.LaneAt(c.position.X);
        bool against = v.Z * _lanes.DirectionOf(lane) < 0f;
        _stats.Add(new Vector2(v.X, v.Z).Length() * dt, kmh, against, dt, s);

        if (bomb is not null && bomb.Update(kmh))
        {
            HighwayExplosion.At(c.position + Vector3.UnitY);
            End(HighwayRunEnd.Exploded);
            return;
        }
        if (clock is not null)
        {
            if (clock.Reach(progress))
            {
                PlaceGate(checkpointGate.Alive()?.transform.position ?? c.position);
                CheckpointReached?.Invoke(clock);
            }
            if (clock.Tick(dt)) End(HighwayRunEnd.TimeUp);
        }
    }

    private void PlaceGate(Vector3 near)
    {
        if (clock is null || checkpointGate.Alive() is not { } gate) return;
        gate.transform.position = new Vector3(_lanes!.centreX, near.Y, _startZ + clock.nextCheckpoint);
    }

    protected override void Update()
    {
        if (road is not null && road && car is { } c && c.transform) road.Advance(c.position.Z, c.forward.Z);
        // The back key pauses and resumes a running run where there is a pause menu to show (the panel's own back target may take it first).
        if (running && pausePanel is not null && pausePanel && BackKey.Take())
        {
            if (paused) ResumeGame();
            else PauseGame();
        }
    }

    private void OnNearMiss(NearMissEvent e)
    {
        if (!running) return;
        _stats.nearMisses++;
        NearMissed?.Invoke(e with { count = _stats.nearMisses });
    }

    private void OnPlayerHit(TrafficCar _)
    {
        if (running) End(HighwayRunEnd.Crash);
    }

    /// <summary>Ends the run: the driver lets go, and the results follow after <see cref="ResultsDelay"/> real seconds.</summary>
    public void End(HighwayRunEnd reason)
    {
        if (!running) return;
        running = false;
        endReason = reason;
        if (car is { } c && c.transform) c.controllable = false;
        if (pauseButton is not null && pauseButton) pauseButton.SetActive(false);
        RunEnded?.Invoke(reason);
        StartCoroutine(ShowResults(reason));
    }

    private IEnumerator ShowResults(HighwayRunEnd reason)
    {
        yield return new WaitForSecondsRealtime(ResultsDelay);
        if (_paid) yield break;
        _paid = true;
        var e = earnings;
        HighwayHooks.AddMoney(e.paid);
        var best = HighwayKeys.BestScore(mode);
        if (e.shownTotal > ProfileStore.GetInt(best)) ProfileStore.SetInt(best, e.shownTotal);
        if (gameOverPanel is not null && gameOverPanel) gameOverPanel.Show(_stats, e, reason);
        Paid?.Invoke(e);
    }

    /// <summary>Pause menu: stops time and sound; nothing once the run is over, so the results stay on top alone.</summary>
    public void PauseGame()
    {
        if (!running) return;
        paused = true;
        Time.timeScale = 0f;
        AudioListener.pause = true;
        if (pausePanel is not null && pausePanel) pausePanel.SetActive(true);
    }

    public void ResumeGame()
    {
        paused = false;
        Time.timeScale = 1f;
        AudioListener.pause = false;
        if (pausePanel is not null && pausePanel) pausePanel.SetActive(false);
    }

    /// <summary>Pause menu's main-menu button: back to the menu through the game's loader.</summary>
    public void MainMenu()
    {
        Time.timeScale = 1f;
        HighwayHooks.LoadThroughLoader(mainMenuScene);
    }

    /// <summary>Plays the scene again at once, counting the play.</summary>
    public void Restart()
    {
        var key = HighwayKeys.Plays(mode);
        ProfileStore.SetInt(key, ProfileStore.GetInt(key) + 1);
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    /// <summary>The direct way out: the build's first scene, without the loader.</summary>
    public void ExitToFirstScene()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(0);
    }
}
