/*
 * Builds a complete drift level in code, so that scoring tests can set car readings by hand and
 * count exact physics steps. Create makes the host, builds the objects, runs one frame to start
 * them and only then hands the FakeCar to the score manager. From there a test changes the car or
 * passes checkpoints and advances time with Steps or the host. NewHost and Career also serve tests
 * that need no full level.
 */
namespace Countersteer.Game.Tests;

/// <summary>Car readings set by the test in place of the player's car.</summary>
internal sealed class FakeCar : IDriftCar
{
    public float driftAngle { get; set; }
    public bool isDrifting { get; set; }
    public float throttleInput { get; set; }
    public bool collided { get; set; }
    /// <summary>
    /// The score manager reports a hit as handled by clearing the flag; a flag that stays true
    /// means that the step did not process it.
    /// </summary>
    public void ClearCollision() => collided = false;
    /// <summary>
    /// Null unless a test attaches a body, which only the braking after the level end needs.
    /// </summary>
    public Rigidbody? body { get; set; }

    /// <summary>Sliding at 20° with the given throttle.</summary>
    public FakeCar Drift(float throttle = 1f)
    {
        driftAngle = 20f;
        isDrifting = true;
        throttleInput = throttle;
        return this;
    }

    /// <summary>
    /// Stops the slide but leaves the throttle and the collision flag as they were.
    /// </summary>
    public FakeCar Straight()
    {
        driftAngle = 0f;
        isDrifting = false;
        return this;
    }
}

/// <summary>
/// A drift level built in code: the score manager with every widget, a circuit with thresholds 1000/2000/3000,
/// a main camera, and the ad SDK whose rewarded advertisement fills when asked. One frame is one physics step.
/// </summary>
internal sealed class DriftRig : IDisposable
{
    /// <summary>
    /// At 0.02 seconds a second is 50 steps, so the 1.5 second bank delay is 75 steps.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>
    /// The fields from here on are filled by Create and Build; a rig made with the bare constructor
    /// has only its car.
    /// </summary>
    public EngineHost host = null!;
    public AdsSdkService sdk = null!;
    public DriftScoreManager score = null!;
    public CheckPointsCircuit circuit = null!;
    public readonly FakeCar car = new();
    public GameObject comboPanel = null!, endScreen = null!, goingBack = null!, confetti = null!;
    public Text scoreText = null!, comboText = null!, lapsText = null!, totalText = null!, moneyText = null!;
    public Image filler = null!, starFiller = null!, liveStars = null!, starA = null!, starB = null!, starC = null!;
    public Button doubleReward = null!;
    public CanvasGroup controls = null!;

    /// <summary>Builds and starts the level; the fake car is attached after the first frame.</summary>
    public static DriftRig Create(int checkpoints = 5, int one = 1000, int two = 2000, int three = 3000, bool rewardedFills = false)
    {
        var rig = new DriftRig();
        (rig.host, rig.sdk) = NewHost(rewardedFills);
        rig.Build(checkpoints, one, two, three);
        // Starts the components after Build has wired all their references.
        rig.host.Step();
        if (rewardedFills)
        {
            // The advertisement is requested now and given a second to load, so that it is ready
            // before the level ends.
            AdsManager.Instance.PreloadAdRequests();
            rig.host.RunSeconds(1);
        }
        rig.score.carOverride = rig.car;
        return rig;
    }

    /// <summary>A host stepping one physics step per frame, with the ad SDK attached; ads fill only when asked.</summary>
    public static (EngineHost host, AdsSdkService sdk) NewHost(bool adsFill = false)
    {
        var host = new EngineHost(new HeadlessBackend(frameTime: Step), new EngineOptions { Seed = 1, Platform = RuntimePlatform.Android });
        // Frame time and physics step are equal, which makes one frame exactly one scoring step.
        // Tests that count steps depend on this.
        host.Time.fixedDeltaTime = Step;
        var network = new AdNetworkConfig { Reward = new RewardConfig { Type = "coins", Amount = 1 } };
        host.Resources.Register(AdsManager.SettingsPath, AdAssets.Android(FloorType.high));
        var sdk = AdsSdkService.Attach(host, new AdsSdkSettings { Network = network });
        // Unless a test asks for filled advertisements, requests come back empty and the
        // double-reward button stays hidden.
        sdk.Test.DefaultLoad = adsFill ? LoadScript.Fill() : LoadScript.NoFill();
        return (host, sdk);
    }

    /// <summary>A career object with its tables, started and kept across loads by the next frame.</summary>
    public static CareerManager Career(params (string prefix, int levels, string scene)[] worlds)
    {
        // The three arrays run in parallel: index i gives the prefix, level count and scene of the
        // same world. They are set before any frame runs, so the manager already has them when it
        // starts.
        var career = new GameObject("CareerManager").AddComponent<CareerManager>();
        career.WorldsPrefsIds = worlds.Select(w => w.prefix).ToArray();
        career.WorldsLevelsNumber = worlds.Select(w => w.levels).ToArray();
        career.WorldsSceneName = worlds.Select(w => w.scene).ToArray();
        return career;
    }

    private void Build(int checkpoints, int one, int two, int three)
    {
        // The tag is what Camera.main searches for; the end-of-level test looks for the sound
        // source on that camera.
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();

        var hud = new GameObject("HUD");
        hud.AddComponent<Canvas>();
        comboPanel = Child(hud, "Combo");
        // Starts hidden, so a visible panel proves that the score manager opened it.
        comboPanel.SetActive(false);
        scoreText = Child(Child(Child(comboPanel, "Body"), "Row"), "Score").AddComponent<Text>();
        comboText = Child(comboPanel, "Multiplier").AddComponent<Text>();
        filler = Child(comboPanel, "Meter").AddComponent<Image>();
        lapsText = Child(hud, "Laps").AddComponent<Text>();
        totalText = Child(hud, "Total").AddComponent<Text>();
        liveStars = Child(hud, "Stars").AddComponent<Image>();
        starA = Child(hud, "Star A").AddComponent<Image>();
        starB = Child(hud, "Star B").AddComponent<Image>();
        starC = Child(hud, "Star C").AddComponent<Image>();
        goingBack = Child(hud, "Wrong Way");
        goingBack.SetActive(false);
        controls = Child(hud, "Controls").AddComponent<CanvasGroup>();
        confetti = Child(hud, "Confetti");
        confetti.SetActive(false);

        endScreen = Child(hud, "End");
        // Hidden before anything else is added, so components that react to being shown, such as
        // EndDriftLevels, wait for the end of the level.
        endScreen.SetActive(false);
        // Starts fully transparent, because the fade raises alpha from 0 to 1.
        endScreen.AddComponent<CanvasGroup>().alpha = 0f;
        starFiller = Child(endScreen, "Stars").AddComponent<Image>();
        starFiller.fillAmount = 0f;
        moneyText = Child(endScreen, "Money").AddComponent<Text>();
        moneyText.text = "+1000";
        var reward = Child(endScreen, "Double");
        reward.AddComponent<Image>();
        doubleReward = reward.AddComponent<Button>();
        // Hidden until a rewarded advertisement is available at the end of the level.
        reward.SetActive(false);

        var game = new GameObject("Score");
        score = game.AddComponent<DriftScoreManager>();
        score.scoreText = scoreText;
        score.combo = comboText;
        score.filler = filler;
        score.laps = lapsText;
        score.totalScoreText = totalText;
        score.EndScreen = endScreen;
        score.starFiller = starFiller;
        score.goingBackPopup = goingBack;
        score.realTimeStarsFiller = liveStars;
        score.StarA = starA;
        score.StarB = starB;
        score.StarC = starC;
        score.doubleReward = doubleReward;
        score.moneyText = moneyText;
        score.controllerButtons = controls;

        var track = new GameObject("Circuit");
        circuit = track.AddComponent<CheckPointsCircuit>();
        circuit.NumberOfCheckpoints = checkpoints;
        circuit.ScoreOneStar = one;
        circuit.ScoreTwoStar = two;
        circuit.ScoreTreeStar = three;
        circuit.confetti = confetti;
    }

    /// <summary>
    /// The object joins its parent with its local placement unchanged (the false argument) and gets
    /// a RectTransform like any other UI element.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    public void Steps(int n) => host.RunFrames(n);

    /// <summary>Passes checkpoints in order, one call each.</summary>
    public void Pass(params int[] ids)
    {
        // These calls only update the circuit. Texts, warnings and the end sequence follow in the
        // next frame, so callers step the host before reading them.
        foreach (var id in ids) circuit.UpdateList(id);
    }

    /// <summary>Drives every lap of the circuit, checkpoint by checkpoint.</summary>
    public void DriveAllLaps()
    {
        for (int lap = 0; lap < circuit.MaxRounds; lap++)
            for (int id = 1; id <= circuit.NumberOfCheckpoints; id++) circuit.UpdateList(id);
        // Completing the last lap takes one more crossing of checkpoint 1. With 3 laps of 5
        // checkpoints that makes 3 × 5 + 1 = 16 calls, and the level does not end at the
        // fifteenth.
        circuit.UpdateList(1);
    }

    public void Dispose() => host.Dispose();
}
