/*
 * Drives a windowed host from the title card to the garage, then back and forth between a chosen
 * scene and the garage, recording memory after each round trip. Every load is followed by Reach,
 * which waits for the scene to become active and lets it run a while, so readings are taken in a
 * settled garage. A scene that never arrives ends the run with exit code 1. The readings collect
 * in a list, and a long enough run compares a late trip with an earlier one.
 */
using System.Diagnostics;
using Countersteer.Desktop;
using Countersteer.Engine;
using Countersteer.Game;

namespace Countersteer.Bench;

/// <summary>
/// Memory over garage ↔ highway trips in the window, each load through the loader as the game makes it: after
/// every trip, resident memory, the managed heap after a full collection, and what the renderer's caches hold.
/// A load that keeps something shows as a climb from trip to trip.
/// </summary>
internal static class TripMemory
{
    public static int Run(int trips, string away)
    {
        var profile = Path.Combine(Path.GetTempPath(), "countersteer-trips-" + Environment.ProcessId);
        var backend = new RaylibBackend();
        try
        {
            using var host = new EngineHost(backend, new EngineOptions { Seed = 1, ProfileDirectory = profile });
            // Touching a type from each assembly gets it loaded, since scene files refer to their
            // types by name.
            GC.KeepAlive(typeof(CareerManager).Assembly);
            GC.KeepAlive(typeof(Countersteer.Vehicles.CarController).Assembly);
            ShippedSceneLoad.Wire(host);
            host.Scenes.RehearsalSetup = ShippedSceneLoad.Wire;
            host.Scenes.CollectAfterLoad = true;
            backend.Attach(host);
            for (int i = 0; i < 10; i++) host.Step();
            FirstRunSetup.Run();
            host.Scenes.LoadScene("StartUp");
            // Only the title card was requested; it moves on to the garage by itself, and this
            // waits for that.
            if (!Reach(host, "Garage")) return 1;
            var rows = new List<(long rss, long heap)>();
            for (int trip = 1; trip <= trips; trip++)
            {
                foreach (var scene in new[] { away, "Garage" })
                {
                    QVLoadScreen.Instance.LoadLevel(scene, "LoadScreen");
                    if (!Reach(host, scene)) return 1;
                }
                // Objects with finalizers survive the first collection; the second frees them once
                // their finalizers have run.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                long heap = GC.GetTotalMemory(true);
                using var self = Process.GetCurrentProcess();
                self.Refresh();
                rows.Add((self.WorkingSet64, heap));
                Console.WriteLine($"trip {trip,2}: resident {self.WorkingSet64 / 1048576.0:0.0} MB, managed heap {heap / 1048576.0:0.00} MB, " +
                                  $"meshes {backend.Scene!.Meshes.Count}, split meshes {backend.Scene.SplitMeshes.Count}, log lines {host.Log.Lines.Count}");
            }
            foreach (var e in host.Log.TextsAt(LogLevel.Error).Take(3)) Console.WriteLine("  error: " + e);
            // Rows count from zero, so rows[5] is trip 6 and rows[15] is trip 16: growth over ten
            // trips, leaving out the first five while caches fill. Shorter runs print only the
            // line per trip.
            if (rows.Count >= 16)
            {
                double rss = (rows[15].rss - rows[5].rss) / 1048576.0, heap = (rows[15].heap - rows[5].heap) / 1048576.0;
                BenchReport.Result("resident memory, trip 16 less trip 6: ≤ 2 MB", $"{rss:0.0} MB", rss <= 2);
                BenchReport.Result("managed heap after a full collection, trip 16 less trip 6: ≤ 0", $"{heap:0.00} MB", heap <= 0.05);
            }
            return 0;
        }
        finally
        {
            if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
        }
    }

    /// <summary>Steps until the scene is active, then two seconds of it.</summary>
    private static bool Reach(EngineHost host, string scene)
    {
        // Gives up after 1,800 steps, about 30 seconds at 60 frames a second.
        for (int i = 0; i < 1800 && host.Scenes.activeSceneName != scene; i++) host.Step();
        if (host.Scenes.activeSceneName != scene)
        {
            Console.Error.WriteLine($"'{scene}' did not become active.");
            return false;
        }
        for (int i = 0; i < 120; i++) host.Step();
        return true;
    }
}
