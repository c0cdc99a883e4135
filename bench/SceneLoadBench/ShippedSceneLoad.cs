using System.Diagnostics;
using Countersteer.AdsSdk;
using Countersteer.Desktop;
using Countersteer.Engine;
using Countersteer.Game;
using Countersteer.Store;

namespace Countersteer.Bench;

/// <summary>
/// A shipped scene's first load in a process, in the window, the way the game loads it: "Garage" behind the
/// start-up title card, every other scene through the loader and its loading scene. Measured: the frame that
/// builds the scene and the two after it (first draws: static merging, mesh uploads, shader builds), less
/// what three steady frames of the scene cost. That is the time a loader's fixed settle cannot hide. The
/// worst frame while the loading scene showed is reported beside it. --no-rehearsal loads without the
/// rehearsal of the first load that the game runs while the loader settles.
/// </summary>
internal static class ShippedSceneLoad
{
    public static int Run(string scene, bool rehearse)
    {
        var profile = Path.Combine(Path.GetTempPath(), "countersteer-load-" + Environment.ProcessId);
        var backend = new RaylibBackend();
        try
        {
            using var host = new EngineHost(backend, new EngineOptions { Seed = 1, ProfileDirectory = profile });
            // Scene files name the game's and the vehicle package's types: their assemblies are loaded, as in the game.
            GC.KeepAlive(typeof(CareerManager).Assembly);
            GC.KeepAlive(typeof(Countersteer.Vehicles.CarController).Assembly);
            Wire(host);
            if (rehearse) host.Scenes.RehearsalSetup = Wire;
            host.Scenes.CollectAfterLoad = true;
            backend.Attach(host);
            if (!host.Scenes.Exists(scene))
            {
                Console.Error.WriteLine($"No scene '{scene}'.");
                return 2;
            }
            // A few frames with no scene first: the window, fonts and the plain shader are ready.
            for (int i = 0; i < 10; i++) host.Step();
            ProfileStore.SetInt(PlayerProfile.FreeRoam, scene == "BigScene" ? 1 : 0);

            // The menu comes after the start-up title card; the rest through the loader.
            if (scene == "Garage") host.Scenes.LoadScene("StartUp");
            else QVLoadScreen.Instance.LoadLevel(scene, "LoadScreen");
            double worstLoading = 0;
            int loadingFrames = 0;
            while (host.Scenes.activeSceneName != scene && loadingFrames < 1200)
            {
                host.Step();
                if (host.Scenes.activeSceneName == scene) break;
                if (loadingFrames++ > 0) worstLoading = Math.Max(worstLoading, backend.LastWorkSeconds * 1000);
            }
            if (host.Scenes.activeSceneName != scene)
            {
                Console.Error.WriteLine($"'{scene}' did not become active within {loadingFrames} frames.");
                return 1;
            }
            var first = new double[3];
            var spans = new FrameReport[first.Length];
            first[0] = backend.LastWorkSeconds * 1000;
            spans[0] = FrameReport.Of(host, backend, FrameReport.NewSpans());
            var clock = Stopwatch.StartNew();
            for (int i = 1; i < first.Length; i++)
            {
                host.Step();
                first[i] = backend.LastWorkSeconds * 1000;
                spans[i] = FrameReport.Of(host, backend, FrameReport.NewSpans());
            }
            double wall = first[0] + clock.Elapsed.TotalMilliseconds;
            var steady = new List<double>();
            for (int i = 0; i < 120; i++)
            {
                host.Step();
                if (i >= 60) steady.Add(backend.LastWorkSeconds * 1000);
            }
            double beyond = first.Sum() - 3 * BenchReport.Median(steady);
            Console.WriteLine($"  active scene {host.Scenes.activeScene.name}, {backend.Scene!.TrianglesDrawn} triangles drawn");
            foreach (var e in host.Log.TextsAt(LogLevel.Error).Take(3)) Console.WriteLine("  error: " + e);
            foreach (var w in host.Log.TextsAt(LogLevel.Warning).Where(w => w.StartsWith("Rehearsing", StringComparison.Ordinal))) Console.WriteLine("  warning: " + w);
            Console.WriteLine($"{scene}: first load frames {first[0]:0.0} + {first[1]:0.0} + {first[2]:0.0} ms (wall {wall:0.0} ms), steady frame {BenchReport.Median(steady):0.0} ms; " +
                              $"{beyond:0.0} ms beyond steady frames{(rehearse ? "" : " (no rehearsal)")}; worst of {loadingFrames} frames before it {worstLoading:0.0} ms");
            for (int i = 0; i < spans.Length; i++) Console.WriteLine($"  frame {i + 1}: {spans[i]}");
            BenchReport.Result($"first load of {scene} in a process: ≤ 100 ms beyond the settle", BenchReport.Ms(beyond), rehearse ? beyond <= 100 : null, "info: loaded without the rehearsal the game runs");
            // The loading screen is a screen like any other: no frame of it may stall.
            BenchReport.Result($"first load of {scene}: worst frame while the loading screen shows ≤ 33 ms", $"{BenchReport.Ms(worstLoading)} over {loadingFrames} frames", worstLoading <= 33);
            return 0;
        }
        finally
        {
            if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
        }
    }

    /// <summary>Content and the services the game's scenes use, as the game wires its host.</summary>
    internal static void Wire(EngineHost host)
    {
        ContentSetup.Attach(host);
        AdsSdkService.Attach(host, null);
        StoreService.Attach(host);
    }
}
