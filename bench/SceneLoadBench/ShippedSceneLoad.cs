using System.Diagnostics;
using Countersteer.AdsSdk;
using Countersteer.Desktop;
using Countersteer.Engine;
using Countersteer.Game;
using Countersteer.Store;

namespace Countersteer.Bench;

/// <summary>
/// A shipped scene's first load in a process, in the window: the frame that builds it and the two after it
/// (first draws: static merging, mesh uploads, shader builds), less what three steady frames of the scene
/// cost. That is the time a loader's fixed settle cannot hide.
/// </summary>
internal static class ShippedSceneLoad
{
    public static int Run(string scene)
    {
        var profile = Path.Combine(Path.GetTempPath(), "countersteer-load-" + Environment.ProcessId);
        var backend = new RaylibBackend();
        try
        {
            using var host = new EngineHost(backend, new EngineOptions { Seed = 1, ProfileDirectory = profile });
            // Scene files name the game's and the vehicle package's types: their assemblies are loaded, as in the game.
            GC.KeepAlive(typeof(CareerManager).Assembly);
            GC.KeepAlive(typeof(Countersteer.Vehicles.CarController).Assembly);
            ContentSetup.Attach(host);
            AdsSdkService.Attach(host, null);
            StoreService.Attach(host);
            backend.Attach(host);
            if (!host.Scenes.Exists(scene))
            {
                Console.Error.WriteLine($"No scene '{scene}'.");
                return 2;
            }
            // A few frames with no scene first: the window, fonts and the plain shader are ready, as behind a loader.
            for (int i = 0; i < 10; i++) host.Step();
            ProfileStore.SetInt(PlayerProfile.FreeRoam, scene == "BigScene" ? 1 : 0);

            var clock = Stopwatch.StartNew();
            host.Scenes.LoadScene(scene);
            var first = new double[3];
            for (int i = 0; i < first.Length; i++)
            {
                host.Step();
                first[i] = backend.LastWorkSeconds * 1000;
            }
            double wall = clock.Elapsed.TotalMilliseconds;
            var steady = new List<double>();
            for (int i = 0; i < 120; i++)
            {
                host.Step();
                if (i >= 60) steady.Add(backend.LastWorkSeconds * 1000);
            }
            double beyond = first.Sum() - 3 * BenchReport.Median(steady);
            Console.WriteLine($"  active scene {host.Scenes.activeScene.name}, {backend.Scene!.TrianglesDrawn} triangles drawn");
            foreach (var e in host.Log.TextsAt(LogLevel.Error).Take(3)) Console.WriteLine("  error: " + e);
            Console.WriteLine($"{scene}: first load frames {first[0]:0.0} + {first[1]:0.0} + {first[2]:0.0} ms (wall {wall:0.0} ms), steady frame {BenchReport.Median(steady):0.0} ms; " +
                              $"{beyond:0.0} ms beyond steady frames");
            BenchReport.Result($"first load of {scene} in a process: ≤ 100 ms beyond the settle", BenchReport.Ms(beyond), beyond <= 100);
            return 0;
        }
        finally
        {
            if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
        }
    }
}
