using System.Diagnostics;
using System.Numerics;
using Countersteer.AdsSdk;
using Countersteer.Desktop;
using Countersteer.Engine;
using Countersteer.Game;
using Countersteer.Store;
using Countersteer.Testing;
using Countersteer.Vehicles;

namespace Countersteer.Bench;

/// <summary>
/// The work time of a frame (everything but the pacing wait) for each shipped scene in the window with every
/// light it has: the cars' headlights on, the autopilot driving where there is a circuit; and the frames a
/// second the player gets, counted by the wall clock over the same frames, paced at 60 Hz as the game is. The
/// host is the game's: a desktop player with the game's services. With --shots DIR it
/// instead saves one picture per scene from a fixed camera pose (the scene's own camera pose, or behind the
/// car at its start), for comparing the lighting before and after a change. Run under a virtual screen:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/SceneFrameBench -- [--scene NAME]...
/// </summary>
public static class Program
{
    private const string Usage = "usage: SceneFrameBench [--scene NAME]... [--frames N] [--warmup N] [--shots DIR] [--lights-off] [--per-pixel] [--compare]";

    private const string TitleCard = "StartUp";
    private const int PacedFrames = 600;

    public static int Main(string[] args)
    {
        var scenes = new List<string>();
        int frames = 600, warmup = 240;
        string? shots = null;
        bool lights = true, perPixel = false, compare = false;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--scene": scenes.Add(Next() ?? ""); break;
                case "--frames" when int.TryParse(Next(), out var f) && f > 0: frames = f; break;
                case "--warmup" when int.TryParse(Next(), out var w) && w >= 0: warmup = w; break;
                case "--shots": shots = Next(); break;
                case "--lights-off": lights = false; break;
                case "--per-pixel": perPixel = true; break;
                case "--compare": compare = true; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        var profile = Path.Combine(Path.GetTempPath(), "countersteer-scene-frame-" + Environment.ProcessId);
        var backend = new RaylibBackend();
        try
        {
            using var host = new EngineHost(backend, new EngineOptions { Seed = 1, Platform = RuntimePlatform.DesktopPlayer, ProfileDirectory = profile });
            ContentSetup.Attach(host);
            AdsSdkService.Attach(host, null);
            StoreService.Attach(host);
            backend.Attach(host);
            Choose(backend.Scene!, !perPixel);
            if (scenes.Count == 0)
            {
                scenes.AddRange(host.Scenes.BuildList.Where(s => s != TitleCard));
                Console.WriteLine($"{TitleCard}: left out; the title card leaves for the garage by itself before a frame could be measured " +
                                  "(its frames are judged by SceneLoadBench --shipped Garage, as the frames before the garage)");
            }
            if (shots is not null) Directory.CreateDirectory(shots);

            // The menu's career tables, kept as the menu's copy is.
            var career = new GameObject("CareerManager").AddComponent<CareerManager>();
            career.WorldsPrefsIds = new[] { "winter", "desert", "mountain" };
            career.WorldsLevelsNumber = new[] { 8, 8, 8 };
            career.WorldsSceneName = new[] { "WinterScene", "DesertScene", "MountainScene" };
            host.Step();

            bool allPass = true;
            foreach (var scene in scenes)
            {
                if (!host.Scenes.Exists(scene))
                {
                    Console.Error.WriteLine($"No scene '{scene}'.");
                    return 2;
                }
                allPass &= shots is null ? Measure(host, backend, scene, frames, warmup, lights, compare) : Shoot(host, backend, scene, shots, lights);
            }
            return 0;
        }
        finally
        {
            if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
        }
    }

    private static void Load(EngineHost host, string scene, bool lights, bool drive, bool frozen = false)
    {
        // Stopped game time: a turning stand or a settling car stays where it started, picture after picture.
        host.Time.timeScale = frozen ? 0f : 1f;
        // The city is a free-roam map only: in career mode its world would stand empty.
        ProfileStore.SetInt(PlayerProfile.FreeRoam, scene is "BigScene" or "Torvel City" ? 1 : 0);
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, 0);
        host.LoadScene(scene);
        host.Step();
        if (drive && EngineObject.FindObjectOfType<CircuitBuilder>() is not null) new GameObject("Autopilot").AddComponent<CircuitAutopilot>();
        if (lights && VehiclePhysics.ActiveCar?.GetComponent<LightKVO>() is { isLightsOn: false } lamps) lamps.ToggleFrontLights();
    }

    private static bool Measure(EngineHost host, RaylibBackend backend, string scene, int frames, int warmup, bool lights, bool compare)
    {
        Load(host, scene, lights, drive: true);
        var renderer = backend.Scene!;
        bool chosen = renderer.LargeSurfacesLitPerVertex;
        if (compare && !chosen) throw new ArgumentException("--compare measures against the chosen way: leave out --per-pixel.");
        for (int f = 0; f < warmup && host.Scenes.activeScene.name == scene; f++)
        {
            // Both ways warm, so neither pays for its first draws.
            if (compare) Choose(renderer, f % 2 == 0);
            host.Step();
        }
        var work = new List<double>(frames);
        var perPixel = new List<double>(frames);
        var wall = Stopwatch.StartNew();
        // With --compare, blocks of frames take turns drawing large surfaces per pixel, so a busy machine weighs on both alike.
        const int block = 60;
        for (int f = 0; f < frames && host.Scenes.activeScene.name == scene; f++)
        {
            bool other = compare && (f / block) % 2 == 1;
            Choose(renderer, !other);
            host.Step();
            (other ? perPixel : work).Add(backend.LastWorkSeconds * 1000);
        }
        double seconds = wall.Elapsed.TotalSeconds;
        Choose(renderer, chosen);
        if (compare && perPixel.Count > 0)
        {
            double a = BenchReport.Median(perPixel), b = BenchReport.Median(work);
            Console.WriteLine($"{scene}: every lit surface per pixel median {a:0.00} ms, p95 {BenchReport.Percentile(perPixel, 0.95):0.00} ms; " +
                              $"large surfaces per vertex and cells by tiles median {b:0.00} ms, p95 {BenchReport.Percentile(work, 0.95):0.00} ms");
            BenchReport.Result($"{scene}: frame work, lights per vertex and by tiles / all per pixel (same run)", $"{b / a:0.00}x", null, "info: what the light savings save; the frame goals judge the chosen way");
        }
        if (work.Count < frames / 2)
        {
            BenchReport.Result($"{scene} frame work: measured", $"left for '{host.Scenes.activeScene.name}' after {work.Count} frames; not measured", false);
            return false;
        }
        double median = BenchReport.Median(work), p95 = BenchReport.Percentile(work, 0.95);
        var r = backend.Scene!;
        Console.WriteLine($"{scene}: {work.Count} frames, work median {median:0.00} ms, p95 {p95:0.00} ms, p99 {BenchReport.Percentile(work, 0.99):0.00} ms, " +
                          $"worst {work.Max():0.00} ms; {r.TrianglesDrawn} triangles in {r.DrawCalls} draw calls, {host.Rendering.Lights.Count} lights");
        bool pass = median <= 16.7 && p95 <= 20;
        BenchReport.Result($"{scene} frame work{(lights ? ", every light" : "")}: median ≤ 16.7 ms, p95 ≤ 20 ms", $"{BenchReport.Ms(median)}, p95 {BenchReport.Ms(p95)}", pass);
        if (compare) return pass;
        // The frames as the player sees them come: the work, the wait, and whatever the machine takes besides.
        double fps = work.Count / seconds;
        int over = work.Count(w => w > 1000.0 / 60);
        Console.WriteLine($"{scene}: {work.Count} paced frames in {seconds:0.00} s by the wall clock, {fps:0.0} a second; {over} frames worked over 16.7 ms");
        string goal = $"{scene} frames a second the player gets (paced at 60 Hz, wall clock): ≥ 59";
        if (work.Count < PacedFrames) BenchReport.Result(goal, $"{fps:0.0} over {work.Count} frames, fewer than {PacedFrames}", false);
        else BenchReport.Result(goal, $"{fps:0.0} over {work.Count} frames ({over} worked over 16.7 ms)", fps >= 59);
        return pass && fps >= 59;
    }

    /// <summary>The renderer's light savings on (large surfaces per vertex, cells by tiles, lamps only inside their screen rectangle) or off (every lit pixel pays for every light).</summary>
    private static void Choose(SceneRenderer renderer, bool savings)
    {
        renderer.LargeSurfacesLitPerVertex = savings;
        renderer.StaticLightTiles = savings;
        renderer.LampScissors = savings;
    }

    private static bool Shoot(EngineHost host, RaylibBackend backend, string scene, string folder, bool lights)
    {
        Load(host, scene, lights, drive: false, frozen: true);
        host.Time.timeScale = 0f;
        for (int f = 0; f < 90; f++) host.Step();
        var camera = host.Rendering.MainCamera;
        if (camera is null)
        {
            Console.WriteLine($"{scene}: no camera, no picture");
            return true;
        }
        // The pose is pinned: nothing else moves the camera from here on.
        for (var t = camera.transform; t is not null; t = t.parent)
            foreach (var b in t.GetComponents<Behaviour>())
                if (b is not Camera) b.enabled = false;
        if (VehiclePhysics.ActiveCar is { } car)
        {
            var at = car.transform;
            var flat = Vector3.Normalize(new Vector3(at.forward.X, 0, at.forward.Z));
            camera.transform.position = at.position - flat * 6.5f + Vector3.UnitY * 2.4f;
            camera.transform.rotation = Quat.LookRotation(at.position + flat * 8f - camera.transform.position);
        }
        var file = Path.Combine(folder, scene + ".png");
        backend.ScreenshotPath = file;
        int last = host.FrameCount + 30;
        backend.IsLastFrame = h => h.FrameCount >= last;
        while (!backend.ScreenshotTaken) host.Step();
        host.Time.timeScale = 1f;
        Console.WriteLine($"{scene}: saved {Path.GetFullPath(file)}");
        return true;
    }
}
