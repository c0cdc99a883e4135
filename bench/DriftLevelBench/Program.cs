using System.Diagnostics;
using System.Numerics;
using Countersteer.AdsSdk;
using Countersteer.Desktop;
using Countersteer.Engine;
using Countersteer.Testing;
using Countersteer.Game;
using Countersteer.Vehicles;

namespace Countersteer.Bench;

/// <summary>
/// A whole lap of a career drift level, loaded through the loader as the game loads it, with the autopilot driving (drifting, and touching the barriers where
/// it runs wide), in the window or headless: frame times (median, p95, p99, worst, and the worst of the first
/// minute), paced at the game's 60 Hz or unpaced, and the bytes allocated on every thread per frame after a
/// warm-up. --cars N puts N - 1 more cars on the track beside the player's. Screenshots of the drift screen
/// mid-combo and of the end screen as before. Run under a virtual screen with Mesa's software renderer:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/DriftLevelBench -- [--headless] [--paced]
/// </summary>
public static class Program
{
    private const string Usage = "usage: DriftLevelBench [--scene NAME] [--level N] [--cars N] [--warmup N] [--max-frames N] [--paced] [--headless] " +
                                 "[--lights-on] [--hud-shot FILE] [--end-shot FILE] [--hide PATH,...]";

    /// <summary>First-minute frames slower than this are listed with what their time went on.</summary>
    private const double SlowFrameMs = 25;

    public static int Main(string[] args)
    {
        string scene = "WinterScene";
        int level = 0, warmup = 300, maxFrames = 12_000, cars = 1;
        string? hudShot = null, endShot = null;
        bool headless = false, lightsOn = false, paced = false;
        var hide = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--scene": scene = Next() ?? ""; break;
                case "--level" when int.TryParse(Next(), out var l): level = l; break;
                case "--cars" when int.TryParse(Next(), out var c) && c >= 1: cars = c; break;
                case "--warmup" when int.TryParse(Next(), out var w) && w >= 0: warmup = w; break;
                case "--max-frames" when int.TryParse(Next(), out var m) && m > 0: maxFrames = m; break;
                case "--hud-shot": hudShot = Next(); break;
                case "--end-shot": endShot = Next(); break;
                case "--headless": headless = true; break;
                case "--paced": paced = true; break;
                case "--lights-on": lightsOn = true; break;
                case "--hide": hide.AddRange((Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)); break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        // The game reaches a level through its menu, which asks for 60 frames a second; a level loaded straight asks for none.
        IBackend backend = headless ? new HeadlessBackend() : new RaylibBackend { FallbackFrameRate = paced ? 60 : 0 };
        var window = backend as RaylibBackend;
        var profile = Path.Combine(Path.GetTempPath(), "countersteer-drift-bench-" + Environment.ProcessId);
        // Reported as a phone, so the advertising code has its ad units (it has none on the desktop).
        using var host = new EngineHost(backend, new EngineOptions { Seed = 1, Platform = RuntimePlatform.Android, ProfileDirectory = profile });
        try
        {
            Wire(host);
            window?.Attach(host);
            // As the game's window run does: each scene's first load is rehearsed while the loader settles.
            if (window is not null)
            {
                host.Scenes.RehearsalSetup = Wire;
                host.Scenes.CollectAfterLoad = true;
            }

            // The menu's career tables, kept as the menu's copy is.
            var career = new GameObject("CareerManager").AddComponent<CareerManager>();
            career.WorldsPrefsIds = new[] { "winter", "desert", "mountain" };
            career.WorldsLevelsNumber = new[] { 8, 8, 8 };
            career.WorldsSceneName = new[] { "WinterScene", "DesertScene", "MountainScene" };
            host.Step();
            ProfileStore.SetInt(PlayerProfile.FreeRoam, 0);
            ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, level);
            // Through the loader and its loading scene, as the level grid starts a level.
            QVLoadScreen.Instance.LoadLevel(scene, "LoadScreen");
            host.RunUntil(() => host.Scenes.activeSceneName == scene, 1200);
            var pilot = new GameObject("Autopilot").AddComponent<CircuitAutopilot>();
            host.Step();
            var player = VehiclePhysics.ActiveCar!;
            if (lightsOn && player.GetComponent<LightKVO>() is { isLightsOn: false } lamps) lamps.ToggleFrontLights();
            AddCars(player, cars - 1);
            // Taking parts away shows what they cost to draw.
            foreach (var path in hide)
                (host.FindByPath(path) ?? throw new ArgumentException($"No object '{path}' to hide.")).SetActive(false);

            if (window is not null && hudShot is not null) return Shoot(host, window, hudShot, MidCombo, "a combo of x3 or more");
            // The menu starts the advertising SDK; the end screen then offers the rewarded advertisement when one has loaded.
            if (endShot is not null) AdsManager.Instance.InitAds();
            if (window is not null && endShot is not null) return Shoot(host, window, endShot, EndShown(host), "the end screen");

            // The game asks for 60 frames a second; unpaced, the window runs as fast as it can.
            if (window is not null && !paced) window.IgnoreTargetFrameRate = true;
            return Lap(host, backend, window, player, pilot, scene, level, cars, warmup, maxFrames, paced, headless);
        }
        finally
        {
            if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
        }
    }

    private static int Lap(EngineHost host, IBackend backend, RaylibBackend? window, Vehicle player, CircuitAutopilot pilot, string scene,
                           int level, int cars, int warmup, int maxFrames, bool paced, bool headless)
    {
        var circuit = CheckPointsCircuit.Instance!;
        var times = new List<double>(maxFrames);
        var watch = new Stopwatch();
        int drifting = 0, contacts = 0, firstContact = -1;
        bool wasTouching = false;
        long allocatedFrom = 0;
        int allocatedFrames = 0, gcsFrom = 0;
        double firstMinuteWorst = 0;
        // Kept ready, so that noting a slow frame allocates nothing.
        var slowSpans = Enumerable.Range(0, 40).Select(_ => FrameReport.NewSpans()).ToArray();
        var slowFrames = new List<(int frame, double ms, bool touching, FrameReport report)>(slowSpans.Length);
        int worstFrame = -1;
        double contactMs = double.NaN;
        double start = host.Time.realtimeSinceStartup;
        int lapFrames = -1, nudges = 0;
        float nudgeUntil = 0f, nextNudge = 10f, nudgeSteer = 0f;
        // Timed over the first lap; allocation counted over at least 3,000 frames after the warm-up (further laps if need be).
        for (int f = 0; f < maxFrames && (circuit.CurrentLap == 1 || f - warmup < 3000) && circuit.CurrentLap <= circuit.MaxRounds; f++)
        {
            // Ten seconds in, the car is steered into the barrier on its right (for up to four seconds), then handed back to
            // the autopilot; where that meets no barrier (the frame times decide where the car is), the left one six seconds later, and so on.
            if (pilot.enabled && contacts == 0 && nudges < 6 && host.Time.time >= nextNudge)
            {
                pilot.enabled = false;
                nudgeSteer = nudges++ % 2 == 0 ? 0.7f : -0.7f;
                nudgeUntil = host.Time.time + 4f;
            }
            if (!pilot.enabled)
            {
                player.SetDriverInput(1f, nudgeSteer, 0f, false);
                if (player.collided || host.Time.time >= nudgeUntil)
                {
                    pilot.enabled = true;
                    nextNudge = host.Time.time + 6f;
                }
            }
            if (f == warmup)
            {
                allocatedFrom = GC.GetTotalAllocatedBytes(true);
                gcsFrom = GC.CollectionCount(0);
            }
            watch.Restart();
            host.Step();
            double ms = window is not null && paced ? window.LastWorkSeconds * 1000 : watch.Elapsed.TotalMilliseconds;
            if (lapFrames < 0)
            {
                if (times.Count == 0 || ms > times.Max()) worstFrame = f;
                times.Add(ms);
                // Noted after the step, so a lap that ends once the allocation count is done still counts as whole.
                if (circuit.CurrentLap > 1) lapFrames = f + 1;
            }
            if (f >= warmup) allocatedFrames++;
            if (host.Time.realtimeSinceStartup - start <= 60)
            {
                firstMinuteWorst = Math.Max(firstMinuteWorst, ms);
                if (ms > SlowFrameMs && slowFrames.Count < slowSpans.Length)
                    slowFrames.Add((f, ms, player.collided, FrameReport.Of(host, window, slowSpans[slowFrames.Count])));
            }
            if (player.isDrifting) drifting++;
            if (player.collided && !wasTouching)
            {
                contacts++;
                if (firstContact < 0)
                {
                    firstContact = f;
                    contactMs = ms;
                }
            }
            wasTouching = player.collided;
        }
        long allocated = allocatedFrames > 0 ? GC.GetTotalAllocatedBytes(true) - allocatedFrom : 0;
        double perFrame = allocatedFrames > 0 ? allocated / (double)allocatedFrames : double.NaN;
        bool lapDone = lapFrames > 0;
        string where = headless ? "headless" : paced ? "window, paced at 60 Hz (work time)" : "window, unpaced";
        Console.WriteLine($"{scene} level {level + 1}, {where}, {cars} car{(cars == 1 ? "" : "s")}: {(lapDone ? "a whole lap" : "lap not finished")} in {times.Count} frames " +
                          $"({host.Time.time:0.0} s of play); drifting {drifting} frames, {contacts} barrier contacts (first at frame {firstContact}), {pilot.recoveries} recoveries, steered at a barrier {nudges} times");
        Console.WriteLine($"  frame median {BenchReport.Median(times):0.00} ms, p95 {BenchReport.Percentile(times, 0.95):0.00} ms, p99 {BenchReport.Percentile(times, 0.99):0.00} ms, " +
                          $"worst {times.Max():0.00} ms at frame {worstFrame} (first minute {firstMinuteWorst:0.00} ms); the first barrier contact's frame {contactMs:0.00} ms");
        Console.WriteLine($"  {allocated} bytes allocated on all threads in {allocatedFrames} frames after {warmup} of warm-up ({perFrame:0.0} per frame), " +
                          $"{GC.CollectionCount(0) - gcsFrom} gen-0 collections");
        if (slowFrames.Count > 0) Console.WriteLine($"  frames over {SlowFrameMs} ms in the first minute:");
        foreach (var (frame, ms, touching, report) in slowFrames)
            Console.WriteLine($"    frame {frame}: {ms:0.0} ms{(touching ? " (touching a barrier)" : "")}: {report}");
        if (window?.Scene is { } r)
            Console.WriteLine($"  {r.TrianglesDrawn} triangles in {r.DrawCalls} draw calls, {r.Statics.Rebuilds} static rebuilds, {r.Meshes.Uploads} mesh uploads");

        string label = $"drift lap, {where}, {cars} car{(cars == 1 ? "" : "s")}";
        BenchReport.Result($"{label}: whole lap, drifting and a barrier contact", $"{(lapDone ? "lap" : "no lap")}, {drifting} drifting frames, {contacts} contacts", lapDone && drifting > 0 && contacts > 0);
        BenchReport.Result($"{label}: 0 B a steady frame (≥ 3,000 frames)", $"{perFrame:0.0} B/frame over {allocatedFrames}", allocated == 0 && allocatedFrames >= 3000);
        if (!headless)
        {
            // The frame goals are a level's as it ships, with one car; a pack of 32 is there for its allocation,
            // and its times are shown without a verdict.
            bool judged = paced && cars == 1;
            BenchReport.Result($"{label}: median / p95 / p99 / worst", $"{BenchReport.Ms(BenchReport.Median(times))} / {BenchReport.Ms(BenchReport.Percentile(times, 0.95))} / " +
                               $"{BenchReport.Ms(BenchReport.Percentile(times, 0.99))} / {BenchReport.Ms(times.Max())}", judged ? BenchReport.Median(times) <= 16.7 && BenchReport.Percentile(times, 0.95) <= 20 : null, Unjudged(paced));
            if (paced) BenchReport.Result($"{label}: no frame over 33 ms in the first minute", $"worst {BenchReport.Ms(firstMinuteWorst)}, first barrier contact {BenchReport.Ms(contactMs)}", judged ? firstMinuteWorst <= 33 : null, Unjudged(paced));
        }
        return 0;
    }

    private static string Unjudged(bool paced) =>
        paced ? "info: a pack of 32 cars, there for its allocation" : "info: unpaced, the frames' cost alone; the paced run is judged";

    /// <summary>Content and the services a level uses, as the game wires its host.</summary>
    private static void Wire(EngineHost host)
    {
        ContentSetup.Attach(host);
        AdsSdkService.Attach(host, null);
    }

    /// <summary>More cars beside the track's start, driving gentle circles with the throttle on.</summary>
    private static void AddCars(Vehicle player, int count)
    {
        if (count <= 0) return;
        var template = Resources.Load<GameObject>("E30 Garaj")!;
        var at = player.transform;
        for (int i = 0; i < count; i++)
        {
            // Off to the left of the start, in rows, out of the player's way.
            var offset = -at.right * (30f + i % 4 * 6f) - at.forward * (i / 4 * 9f) + Vector3.UnitY * 0.3f;
            var car = VehiclePhysics.Spawn(template, at.position + offset, at.rotation, true, true);
            car.isPlayerCar = false;
            car.gameObject.tag = "Untagged";
            var driver = car.gameObject.AddComponent<GentleDriver>();
            driver.steer = (i % 5 - 2) * 0.08f;
        }
        VehiclePhysics.RegisterPlayerCar(player);
    }

    private static bool MidCombo(EngineHost host)
    {
        var s = DriftScoreManager.Instance;
        return s is not null && s.comboValue >= 3 && s.score > 400f && s.scoreText!.transform.parent!.parent!.parent!.gameObject.activeSelf;
    }

    private static Func<EngineHost, bool> EndShown(EngineHost host)
    {
        var end = host.FindByPath("UiDriftLevels/End")!.GetComponent<CanvasGroup>()!;
        double shownAt = -1;
        return h =>
        {
            if (!end.gameObject.activeSelf) return false;
            if (shownAt < 0) shownAt = h.Time.timeAsDouble;
            return end.alpha >= 1f && h.Time.timeAsDouble - shownAt > 2.5;
        };
    }

    private static int Shoot(EngineHost host, RaylibBackend backend, string file, Func<EngineHost, bool> when, string what)
    {
        backend.ScreenshotPath = file;
        backend.IsLastFrame = when;
        var watch = Stopwatch.StartNew();
        while (!backend.ScreenshotTaken && watch.Elapsed.TotalMinutes < 8) host.Step();
        if (!backend.ScreenshotTaken)
        {
            Console.Error.WriteLine($"No frame showed {what} within 8 minutes.");
            return 1;
        }
        Console.WriteLine($"Saved {Path.GetFullPath(file)} after {host.Time.timeAsDouble:0.0} s of play.");
        return 0;
    }
}

/// <summary>Drives its car slowly with a little steering: traffic for the allocation count.</summary>
public sealed class GentleDriver : Behaviour
{
    public float steer;
    private CarController? _car;

    protected override void Start() => _car = GetComponent<CarController>();

    protected override void Update() => _car?.SetDriverInput(steer, _car.speed < 25f ? 0.5f : 0f, 0f, false);
}
