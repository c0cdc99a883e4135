using System.Diagnostics;
using Countersteer.Desktop;
using Countersteer.Engine;
using Countersteer.Testing;
using Countersteer.Vehicles;
using Countersteer.Vehicles.Highway;

namespace Countersteer.Bench;

/// <summary>
/// The highway with a full pool of 30 traffic cars, driven by an autopilot: frame times in the window, and
/// the managed heap and resident memory after 1 and after 10 minutes of driving (headless, so it runs
/// faster than real time). A crash restarts the run, as the player would.
/// xvfb-run -a -s "-screen 0 1280x720x24" env LP_NUM_THREADS=4 dotnet run -c Release --project bench/HighwayBench
/// dotnet run -c Release --project bench/HighwayBench -- --headless --minutes 10
/// dotnet run -c Release --project bench/HighwayBench -- --headless --reloads 10
/// </summary>
public static class Program
{
    private const string Usage = "usage: HighwayBench [--mode 0-3] [--frames N] [--warmup N] [--headless] [--minutes N] [--reloads N] [--cars N] [--scene NAME] [--shot FILE [--when run|nearmiss|gameover]]";

    public static int Main(string[] args)
    {
        int mode = 0, frames = 900, warmup = 300, reloads = 0, cars = 30;
        float minutes = 0f;
        bool headless = false;
        string? shot = null, when = "run";
        string scene = "HighwaySunny";
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--mode" when int.TryParse(Next(), out var m): mode = m; break;
                case "--frames" when int.TryParse(Next(), out var f) && f > 0: frames = f; break;
                case "--warmup" when int.TryParse(Next(), out var w) && w >= 0: warmup = w; break;
                case "--minutes" when float.TryParse(Next(), System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0: minutes = n; break;
                case "--reloads" when int.TryParse(Next(), out var r) && r > 0: reloads = r; break;
                case "--cars" when int.TryParse(Next(), out var c) && c >= 0: cars = c; break;
                case "--headless": headless = true; break;
                case "--scene": scene = Next() ?? scene; break;
                case "--shot": shot = Next(); break;
                case "--when": when = Next() ?? ""; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
#if DEBUG
        Console.WriteLine("warning: a Debug build; run with -c Release for figures worth comparing");
#endif
        IBackend backend = headless ? new HeadlessBackend() : new RaylibBackend { FallbackFrameRate = 0 };
        using var host = new EngineHost(backend, new EngineOptions { Seed = 1 });
        ContentSetup.Attach(host);
        var window = backend as RaylibBackend;
        window?.Attach(host);
        // Headless, sounds go to the test recorder, whose bounded history would fill up over the first minutes
        // and read as growth; keep it small so the figures are the game's own.
        if (host.Audio.Device is RecordingAudioDevice recorder) recorder.Capacity = 100;
        var settings = host.Resources.Load<HighwaySettings>(HighwaySettings.ResourcePath)!;
        settings.trafficDensity = 40f; // more than the pool holds: all 30 cars stay on the road
        settings.maxTrafficCars = cars;
        ProfileStore.SetInt(HighwayKeys.SelectedModeIndex, mode);
        ProfileStore.SetInt(HighwayKeys.CarSelectedIndex, 0);
        // The garage's paint of car 0, as a player who chose a colour has it.
        ColorPrefString.Write("car_color_0", new Color(0.85f, 0.1f, 0.08f, 1f));
        var run = new Run(host, scene);
        run.Start();

        if (window is not null && shot is not null)
        {
            window.ScreenshotPath = shot;
            var popup = (Func<GameObject?>)(() => host.FindByPath("Highway HUD/Near Miss Popup"));
            window.IsLastFrame = when switch
            {
                "nearmiss" => h => popup()?.activeSelf == true,
                "gameover" => h => run.game!.gameOverPanel?.shown is not null,
                _ => h => run.game!.traffic!.onRoadCount >= 25 && run.game.stats.distanceKm > 0.8,
            };
            run.restartOnCrash = when != "gameover";
            while (!window.ScreenshotTaken && host.Time.timeAsDouble < 300) run.Step();
            Console.WriteLine($"Saved {shot} after {host.Time.timeAsDouble:0.0} s.");
            return 0;
        }
        if (minutes > 0f) return Memory(host, run, minutes);
        if (reloads > 0)
        {
            // Restarts must not add up: the heap after each reload should stay put.
            for (int r = 0; r < reloads; r++)
            {
                for (int f = 0; f < 120; f++) run.Step();
                run.Start();
                GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
                Console.WriteLine($"reload {r}: heap {GC.GetTotalMemory(true) / 1024.0:0} KB, log lines {host.Log.Lines.Count}, bodies {host.Physics.BodyCount}, statics {host.Physics.StaticColliderCount}");
            }
            return 0;
        }

        for (int f = 0; f < warmup; f++) run.Step();
        var times = new double[frames];
        var watch = new Stopwatch();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        int onRoadMin = int.MaxValue;
        for (int f = 0; f < frames; f++)
        {
            watch.Restart();
            run.Step();
            times[f] = watch.Elapsed.TotalMilliseconds;
            onRoadMin = Math.Min(onRoadMin, run.game!.traffic!.onRoadCount);
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
        Console.WriteLine($"{scene}, mode {mode} at {backend.ScreenWidth}x{backend.ScreenHeight}, {frames} frames after {warmup} of warm-up, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"}");
        Console.WriteLine($"  frame time median {Percentile(times, 0.5):0.00} ms, p95 {Percentile(times, 0.95):0.00} ms, worst {times.Max():0.00} ms");
        if (window is not null)
        {
            double median = Percentile(times, 0.5), p95 = Percentile(times, 0.95);
            BenchReport.Result($"{scene}, {cars} traffic cars, frame: median ≤ 16.7 ms, p95 ≤ 20 ms", $"{BenchReport.Ms(median)}, p95 {BenchReport.Ms(p95)}", median <= 16.7 && p95 <= 20);
        }
        Console.WriteLine($"  traffic on the road: at least {onRoadMin} of {run.game!.traffic!.cars.Count}; {window?.Scene!.DrawCalls ?? 0} draw calls; {bytes:0} bytes allocated per frame, {GC.CollectionCount(0) - gcs} gen-0 collections");
        Console.WriteLine($"  {run.game.stats.distanceKm:0.00} km this run, {run.restarts} crash restarts, {run.game.stats.nearMisses} near misses");
        return 0;
    }

    private static int Memory(EngineHost host, Run run, float minutes)
    {
        var proc = Process.GetCurrentProcess();
        (long heap, long rss) Sample()
        {
            // Aggressive: the collector also gives back the memory it keeps committed for later, which otherwise
            // comes and goes from one sample to the next by several megabytes and is no growth of the game's.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            proc.Refresh();
            return (GC.GetTotalMemory(true), proc.WorkingSet64);
        }
        FirstRunToGameOver(host, run, TimeSpan.FromSeconds(8));
        run.Start();
        double origin = host.Time.timeAsDouble;
        (long heap, long rss) first = default;
        double km = 0;
        for (int minute = 1; minute <= minutes; minute++)
        {
            double until = origin + minute * 60.0;
            while (host.Time.timeAsDouble < until) km += run.Step();
            var s = Sample();
            if (minute == 1) first = s;
            Console.WriteLine($"  minute {minute,2}: heap {s.heap / 1024.0 / 1024.0:0.00} MB, resident {s.rss / 1024.0 / 1024.0:0.0} MB, {km:0.0} km driven, {run.restarts} crash restarts, road pieces moved {run.game!.road!.recycled}");
            if (minute == (int)minutes)
            {
                double heap = 100.0 * (s.heap - first.heap) / first.heap, rss = 100.0 * (s.rss - first.rss) / first.rss;
                Console.WriteLine($"  minute {minute} against minute 1: heap {heap:+0.0;-0.0} %, resident {rss:+0.0;-0.0} %");
                BenchReport.Result($"highway, minute {minute} against minute 1: heap and resident within ±5 %", $"heap {heap:+0.0;-0.0} %, resident {rss:+0.0;-0.0} %", Math.Abs(heap) <= 5 && Math.Abs(rss) <= 5);
            }
        }
        return 0;
    }

    /// <summary>
    /// One whole run before the clock starts, ended and shown on the results card: the first game over builds
    /// what it shows once (glyphs of its text sizes, the explosion), which is no growth of the streamed road.
    /// It drives for some seconds of real time: the runtime compiles hot code a second time, better, on a clock of
    /// its own, and headless a minute of driving takes a fraction of a second — minute 1 would be counted before
    /// that code was there (resident then grew ~10 % up to minute 6, and no further in 20).
    /// A method of its own, so no stack slot of the measuring loop keeps the ended run's scene alive: one did,
    /// until the loop's code was recompiled minutes in, and the heap then seemed to shrink.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void FirstRunToGameOver(EngineHost host, Run run, TimeSpan realTime)
    {
        var watch = Stopwatch.StartNew();
        for (int f = 0; f < 600 || watch.Elapsed < realTime; f++) run.Step();
        run.game!.End(HighwayRunEnd.Crash);
        while (run.game.gameOverPanel?.shown is null) host.Step();
    }

    /// <summary>The highway scene with the autopilot; reloaded after a crash.</summary>
    private sealed class Run(EngineHost host, string scene)
    {
        public HighwayMode? game;
        public int restarts;
        public bool restartOnCrash = true;
        private double _lastKm;

        public void Start()
        {
            host.LoadScene(scene);
            game = host.FindByPath("Highway")!.GetComponent<HighwayMode>()!;
            new GameObject("Autopilot").AddComponent<HighwayAutopilot>().game = game;
            var g = game;
            g.traffic!.PlayerHit += c =>
            {
                var car = g.car!;
                Console.WriteLine($"  crash at {host.Time.timeAsDouble:0.0} s: {c.name} lane {c.lane}->{c.targetLane} dir {c.direction} at {c.x:0.0},{c.z:0.0} {c.speed * 3.6f:0} km/h; player at {car.position.X:0.0},{car.position.Z:0.0} {car.speed:0} km/h heading {car.forward.X:0.00}");
            };
            _lastKm = 0;
        }

        /// <summary>One frame; returns the kilometres it added.</summary>
        public double Step()
        {
            host.Step();
            var g = game!;
            double km = g.stats.distanceKm - _lastKm;
            _lastKm = g.stats.distanceKm;
            if (restartOnCrash && !g.running && g.gameOverPanel?.shown is not null)
            {
                restarts++;
                Start();
            }
            return km;
        }
    }

    private static double Percentile(double[] t, double p)
    {
        var sorted = t.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
