/*
 * Builds the play scene that the highway tests share, without any asset files. Host registers
 * three scenes by name, and loading the highway one runs Build, which wires up the mode's
 * references and then applies the test's own changes. Load writes the profile choices, loads the
 * scene, steps once and returns the mode. A host must exist before Load or Mode is called.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Vehicles.Highway;

namespace Countersteer.Vehicles.Tests.Highway;

/// <summary>A highway play scene built in code: camera, road, traffic, game-over panel, two player cars and a bomb car.</summary>
internal static class HighwayScene
{
    public const string Name = "HighwayCodeScene";

    /// <summary>A host whose build list starts with "First", then "Garage" and the highway scene, which loads from code.</summary>
    public static EngineHost Host(Action<HighwayMode>? configure = null, HighwaySettings? settings = null)
    {
        // The build list order matters: the direct exit loads its first entry, and the main menu
        // loads "Garage" by name.
        var host = TestCars.Host();
        host.Scenes.BuildList.AddRange(new[] { "First", "Garage", Name });
        host.Scenes.Register("First", _ => new GameObject("First marker"));
        host.Scenes.Register("Garage", _ => new GameObject("Garage marker"));
        // Build runs on every load, restarts included, so configure is invoked again each time,
        // while a settings object passed in is shared by all the loads.
        host.Scenes.Register(Name, h => Build(h, configure, settings));
        return host;
    }

    /// <summary>Quiet settings: the example rates and no traffic unless a test asks for it.</summary>
    public static HighwaySettings Settings(float density = 0f) => new()
    {
        name = "Test settings",
        distanceRate = 10f, nearMissRate = 20, overspeedRate = 5f, oppositeRate = 4f,
        trafficDensity = density, maxTrafficCars = 30,
    };

    private static void Build(EngineHost host, Action<HighwayMode>? configure, HighwaySettings? settings)
    {
        var cameraObject = new GameObject("Main Camera");
        // Camera.main finds a camera by this tag, and the traffic tests rely on it.
        cameraObject.tag = "MainCamera";
        cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0f, 3f, -8f);

        var game = new GameObject("Highway");
        var mode = game.AddComponent<HighwayMode>();
        // Without settings from the test, each build gets a fresh quiet set, so one load's changes
        // do not reach the next.
        mode.settings = settings ?? Settings();
        mode.road = new GameObject("Road").AddComponent<HighwayRoad>();
        mode.traffic = new GameObject("Traffic").AddComponent<HighwayTraffic>();
        var spawn = new GameObject("Spawn");
        // The lane centres are 3.6 m apart, so 1.8 is the centre of lane 2, the first lane right
        // of the middle.
        spawn.transform.position = new Vector3(1.8f, 0f, 0f);
        mode.spawnPoint = spawn.transform;
        // Two templates make 0 and 1 the only valid car indexes; tests use 2, -1 or 9 to get a
        // scene with no player.
        mode.playerCars = new[] { Template(host, "Player car 0"), Template(host, "Player car 1") };
        // Placed one lane to the right of the spawn point, at 1.8 + 3.6 = 5.4, so it does not
        // overlap a spawned car.
        var bomb = ScriptedHighwayCar.Make(new Vector3(5.4f, 0f, 0f), 0f, "Bomb car");
        bomb.driveVelocity = Vector3.Zero;
        mode.bombCar = bomb.gameObject;
        var panel = new GameObject("Game over");
        mode.gameOverPanel = panel.AddComponent<HighwayGameOverPanel>();
        mode.gameOverPanel.totalText = new GameObject("Total").AddComponent<Text>();
        panel.SetActive(true);
        mode.gameOverPanel.panel = new GameObject("Results");
        // The results start hidden, so a test can tell when the mode shows them.
        mode.gameOverPanel.panel.SetActive(false);
        // Runs last, so a test can replace any reference set above, such as the bomb car.
        configure?.Invoke(mode);
    }

    private static GameObject Template(EngineHost host, string name)
    {
        var t = TemplateBuilder.Create(host, name);
        t.AddComponent<ScriptedHighwayCar>();
        return t;
    }

    public static HighwayMode Mode(EngineHost host) => host.FindByPath("Highway")!.GetComponent<HighwayMode>()!;

    /// <summary>Loads the highway scene with the given profile values (absent when null).</summary>
    public static HighwayMode Load(EngineHost host, int? modeIndex, int? carIndex = 0)
    {
        // Both choices are stored before the scene loads, because the mode reads them as it
        // starts. A null leaves the key untouched, which is how a test gets an absent value.
        if (modeIndex is { } m) ProfileStore.SetInt(HighwayKeys.SelectedModeIndex, m);
        if (carIndex is { } c) ProfileStore.SetInt(HighwayKeys.CarSelectedIndex, c);
        host.LoadScene(Name);
        // One step lets the scene start, so the car, lanes and traffic are ready when the mode is
        // returned.
        host.Step();
        return Mode(host);
    }
}
