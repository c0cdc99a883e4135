using System.Diagnostics;
using Countersteer.AdsSdk;
using Countersteer.Desktop;
using Countersteer.Engine;
using Countersteer.Testing;
using Countersteer.Game;
using Countersteer.Vehicles;

namespace Countersteer.Bench;

/// <summary>
/// Frame times of a career drift level in the window while the autopilot drives it, and screenshots of the
/// drift screen mid-combo and of the end screen. Run under a virtual screen with Mesa's software renderer:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/DriftLevelBench
/// </summary>
public static class Program
{
    private const string Usage = "usage: DriftLevelBench [--scene NAME] [--level N] [--frames N] [--warmup N] [--hud-shot FILE] [--end-shot FILE] [--lights-on] [--headless] [--hide PATH,...]";

    public static int Main(string[] args)
    {
        string scene = "WinterScene";
        int level = 0, frames = 600, warmup = 180;
        string? hudShot = null, endShot = null;
        bool headless = false, lightsOn = false;
        var hide = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--scene": scene = Next() ?? ""; break;
                case "--level" when int.TryParse(Next(), out var l): level = l; break;
                case "--frames" when int.TryParse(Next(), out var f) && f > 0: frames = f; break;
                case "--warmup" when int.TryParse(Next(), out var w) && w >= 0: warmup = w; break;
                case "--hud-shot": hudShot = Next(); break;
                case "--end-shot": endShot = Next(); break;
                case "--headless": headless = true; break;
                case "--lights-on": lightsOn = true; break;
                case "--hide": hide.AddRange((Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)); break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        IBackend backend = headless ? new HeadlessBackend() : new RaylibBackend { FallbackFrameRate = 0 };
        // Reported as a phone, so the advertising code has its ad units (it has none on the desktop).
        using var host = new EngineHost(backend, new EngineOptions { Seed = 1, Platform = RuntimePlatform.Android });
        ContentSetup.Attach(host);
        AdsSdkService.Attach(host, null);
        var window = backend as RaylibBackend;
        window?.Attach(host);

        // The menu's career tables, kept as the menu's copy is.
        var career = new GameObject("CareerManager").AddComponent<CareerManager>();
        career.WorldsPrefsIds = new[] { "winter", "desert", "mountain" };
        career.WorldsLevelsNumber = new[] { 8, 8, 8 };
        career.WorldsSceneName = new[] { "WinterScene", "DesertScene", "MountainScene" };
        host.Step();
        ProfileStore.SetInt(PlayerProfile.FreeRoam, 0);
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, level);
        host.LoadScene(scene);
        var pilot = new GameObject("Autopilot").AddComponent<CircuitAutopilot>();
        host.Step();
        if (lightsOn && VehiclePhysics.ActiveCar!.GetComponent<LightKVO>() is { isLightsOn: false } lamps) lamps.ToggleFrontLights();
        // Taking parts away shows what they cost to draw.
        foreach (var path in hide)
            (host.FindByPath(path) ?? throw new ArgumentException($"No object '{path}' to hide.")).SetActive(false);

        if (window is not null && hudShot is not null) return Shoot(host, window, hudShot, MidCombo, "a combo of x3 or more");
        // The menu starts the advertising SDK; the end screen then offers the rewarded advertisement when one has loaded.
        if (endShot is not null) AdsManager.Instance.InitAds();
        if (window is not null && endShot is not null) return Shoot(host, window, endShot, EndShown(host), "the end screen");

        for (int f = 0; f < warmup; f++) host.Step();
        var times = new double[frames];
        var watch = new Stopwatch();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        double simStart = host.Time.timeAsDouble;
        for (int f = 0; f < frames; f++)
        {
            watch.Restart();
            host.Step();
            times[f] = watch.Elapsed.TotalMilliseconds;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
        var score = DriftScoreManager.Instance;
        Console.WriteLine($"{scene} level {level + 1} at {backend.ScreenWidth}x{backend.ScreenHeight}, {frames} frames after {warmup} of warm-up, autopilot driving");
        Console.WriteLine($"  frame time median {Percentile(times, 0.5):0.00} ms, p95 {Percentile(times, 0.95):0.00} ms, worst {times.Max():0.00} ms");
        Console.WriteLine($"  {Triangles(host)} triangles in live renderers, {window?.Scene!.DrawCalls ?? 0} draw calls, {window?.Scene!.Statics.Rebuilds ?? 0} static rebuilds, {window?.Scene!.Meshes.Uploads ?? 0} mesh uploads, {bytes:0} bytes allocated per frame, {GC.CollectionCount(0) - gcs} gen-0 collections");
        Console.WriteLine($"  {host.Time.timeAsDouble - simStart:0.0} s of play measured; score {score.totalScore}, lap {CheckPointsCircuit.Instance!.CurrentLap}, car recovered {pilot.recoveries} times");
        return 0;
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
        foreach (var line in host.Log.Lines.Where(l => l.Text.Contains("ewarded", StringComparison.Ordinal) || l.Text.Contains("nit", StringComparison.Ordinal)).Take(12))
            Console.WriteLine("  log: " + line.Text);
        return 0;
    }

    private static int Triangles(EngineHost host)
    {
        int total = 0;
        foreach (var set in new[] { host.Rendering.Renderers, host.Rendering.StaticRenderers })
            foreach (var r in set)
                if (r is MeshRenderer m && m.mesh is { } mesh) total += mesh.triangles.Length / 3;
        return total;
    }

    private static double Percentile(double[] t, double p)
    {
        var sorted = t.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
