using System.Diagnostics;
using Countersteer.AdsSdk;
using Countersteer.Desktop;
using Countersteer.Engine;
using Countersteer.Game;
using Countersteer.Store;
using Countersteer.Vehicles;

namespace Countersteer.Bench;

/// <summary>
/// Hitches a player meets, in a fresh process in the window: the worst frame's work time after each screen,
/// panel or grid opens for the first time (the garage's suspension, rims and paint panels, the map screen,
/// both pages of each world's level grid, the shop, its purchase dialog, the settings; in a drift level the
/// pause and end screens), pressed through the buttons' own click events. The profile holds a returning
/// player's stars, so that every world opens. Beside the worst frame
/// it prints what the press itself took (it runs before the frame, so it is in that frame's work time),
/// what the worst frame went on, and the median frame once the screen is open, so that an opening's own
/// cost can be told from the cost of drawing the screen. Run under a virtual screen:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/HitchBench
/// </summary>
public static class Program
{
    private const int FramesAfter = 45;
    /// <summary>Frames after a tuning panel's press: the camera's move to its view point and the panel's fade.</summary>
    private const int PanelFrames = 150;
    private static readonly List<(string what, double worst)> s_openings = new();
    private static double s_pressMs, s_pressGcMs;

    public static int Main()
    {
        var profile = Path.Combine(Path.GetTempPath(), "countersteer-hitch-" + Environment.ProcessId);
        var backend = new RaylibBackend();
        try
        {
            using var host = new EngineHost(backend, new EngineOptions { Seed = 1, ProfileDirectory = profile });
            // Scene files name the game's and the vehicle package's types: their assemblies are loaded, as in the game.
            GC.KeepAlive(typeof(CareerManager).Assembly);
            GC.KeepAlive(typeof(CarController).Assembly);
            ContentSetup.Attach(host);
            AdsSdkService.Attach(host, null);
            StoreService.Attach(host);
            backend.Attach(host);
            host.Scenes.CollectAfterLoad = true;
            // A returning player's progress, so that every world's card opens its grid: two stars on every level.
            foreach (var prefix in new[] { "winter", "desert", "mountain" })
                for (int level = 0; level < 8; level++)
                {
                    ProfileStore.SetInt(prefix + LevelProgressKey.Stars + level, 2);
                    ProfileStore.SetInt(prefix + LevelProgressKey.Locked + level, 1);
                }
            host.LoadScene("Garage");
            Settle(host, 120);
            foreach (var e in host.Log.TextsAt(LogLevel.Error).Take(3)) Console.WriteLine("error: " + e);

            foreach (var panel in new[] { "Suspension", "Rims", "Paint" })
            {
                Open(host, backend, $"{panel.ToLowerInvariant()} panel", $"Canvas/Garage Screen/Bottom Panel/{panel}", frames: PanelFrames);
                Press(host, host.FindByPath("Canvas/Garage Screen/Back") ?? throw new InvalidOperationException("No garage back button."));
                Settle(host, PanelFrames);
            }

            Open(host, backend, "map screen", "Canvas/Garage Screen/Bottom Panel/Career");
            foreach (var world in new[] { "Winter", "Desert", "Mountain" })
            {
                // The grid keeps its page from world to world, so a card may open on either page.
                var grid = host.FindByPath("Canvas/Map Screen/Level Grid")?.GetComponent<LevelSelection>()
                    ?? throw new InvalidOperationException("The map screen has no level grid.");
                Press(host, host.FindByPath($"Canvas/Map Screen/Worlds/{world} Card") ?? throw new InvalidOperationException($"No {world} card."));
                if (!grid.gameObject.activeInHierarchy) throw new InvalidOperationException($"The {world} card opened no level grid (is the world locked?).");
                Measure(host, backend, $"{world} level grid, page {grid.currentTab + 1}", FramesAfter);
                var other = Find(grid.transform, "Next") ?? Find(grid.transform, "Previous")
                    ?? throw new InvalidOperationException($"The {world} grid has one page.");
                Press(host, other);
                Measure(host, backend, $"{world} level grid, page {grid.currentTab + 1}", FramesAfter);
                Press(host, Child(host, "Canvas/Map Screen/Level Grid", "Close"));
                Settle(host, 30);
            }
            Press(host, Child(host, "Canvas/Map Screen", "Back"));
            Settle(host, 30);
            Open(host, backend, "shop", "Canvas/Garage Screen/Bottom Panel/Shop");
            Open(host, backend, "purchase dialog", "Canvas/Shop Screen/Packs/Small Pack", "Canvas/Shop Screen");
            // Back to the garage, so that the settings open over it rather than behind the store's dialog.
            if (StoreService.Of(host).OpenDialog?.Press(PurchaseDialog.CancelButton) != true) throw new InvalidOperationException("No purchase dialog to cancel.");
            Settle(host, 30);
            Press(host, Child(host, "Canvas/Shop Screen", "Back"));
            Settle(host, 60);
            Open(host, backend, "settings", "Canvas/Top Bar/Settings");

            ProfileStore.SetInt(PlayerProfile.FreeRoam, 0);
            ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, 0);
            host.LoadScene("WinterScene");
            Settle(host, 240);
            var hud = host.FindByPath("UiDriftLevels") ?? throw new InvalidOperationException("WinterScene has no UiDriftLevels.");
            Open(host, backend, "pause screen", Find(hud.transform, "Pause Button") ?? throw new InvalidOperationException("No pause button."));
            Press(host, Find(hud.transform, "Resume") ?? throw new InvalidOperationException("No resume button."));
            Settle(host, 60);
            var score = DriftScoreManager.Instance;
            score.StartCoroutine(score.ShowEnd());
            Measure(host, backend, "end screen", 240);

            foreach (var (what, worst) in s_openings)
                BenchReport.Result($"hitch: {what} opens with no frame over 33 ms", BenchReport.Ms(worst), worst <= 33);
            return 0;
        }
        finally
        {
            if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
        }
    }

    private static void Settle(EngineHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.Step();
    }

    private static void Open(EngineHost host, RaylibBackend backend, string what, string path, string? under = null, int frames = FramesAfter)
    {
        var go = host.FindByPath(path) ?? (under is null ? null : Child(host, under, path[(path.LastIndexOf('/') + 1)..]));
        Open(host, backend, what, go ?? throw new InvalidOperationException($"No button at '{path}'."), frames);
    }

    private static void Open(EngineHost host, RaylibBackend backend, string what, GameObject button, int frames = FramesAfter)
    {
        Press(host, button);
        Measure(host, backend, what, frames);
    }

    /// <summary>
    /// The worst work time of the frames after a press, the press's own frame included (its work counts
    /// from the previous frame's end, so the press is in it), and the median of the last third.
    /// </summary>
    private static void Measure(EngineHost host, RaylibBackend backend, string what, int frames)
    {
        var times = new double[frames];
        var worstReport = default(FrameReport);
        double worst = -1, worstGc = 0;
        for (int i = 0; i < frames; i++)
        {
            var gc = GC.GetTotalPauseDuration();
            host.Step();
            times[i] = backend.LastWorkSeconds * 1000;
            if (times[i] <= worst) continue;
            worst = times[i];
            worstGc = (GC.GetTotalPauseDuration() - gc).TotalMilliseconds + (i == 0 ? s_pressGcMs : 0);
            worstReport = FrameReport.Of(host, backend, FrameReport.NewSpans());
        }
        double open = BenchReport.Median(times[(frames * 2 / 3)..]);
        Console.WriteLine($"{what}: worst frame {worst:0.0} ms (frame {Array.IndexOf(times, worst)}; press {s_pressMs:0.0} ms; median frame once open {open:0.0} ms)");
        Console.WriteLine($"  the worst frame: {worstReport}; collector pauses {worstGc:0.0} ms");
        s_openings.Add((what, worst));
        s_pressMs = s_pressGcMs = 0;
    }

    private static void Press(EngineHost host, GameObject button)
    {
        var b = button.GetComponent<Button>() ?? throw new InvalidOperationException($"'{button.name}' has no button.");
        var gc = GC.GetTotalPauseDuration();
        long start = Stopwatch.GetTimestamp();
        b.onClick.Invoke();
        s_pressMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        s_pressGcMs = (GC.GetTotalPauseDuration() - gc).TotalMilliseconds;
    }

    private static GameObject Child(EngineHost host, string under, string name) =>
        Find((host.FindByPath(under) ?? throw new InvalidOperationException($"No object '{under}'.")).transform, name)
        ?? throw new InvalidOperationException($"No '{name}' under '{under}'.");

    private static GameObject? Find(Transform t, string name)
    {
        foreach (var c in t)
        {
            if (c.name == name && c.gameObject.activeInHierarchy) return c.gameObject;
            if (Find(c, name) is { } found) return found;
        }
        return null;
    }
}
