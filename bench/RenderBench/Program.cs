using Countersteer.Desktop;
using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>
/// Frame times at 1280×720 for the same boxes and HUD drawn through the engine and by plain Raylib calls.
/// Run under a (virtual) screen: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RenderBench
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 600;
        string? shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
            else if (int.TryParse(args[i], out var n) && n > 0) frames = n;
            else
            {
                Console.Error.WriteLine("usage: RenderBench [FRAMES] [--shots DIR]   (DIR gets the last frame of each run as a PNG)");
                return 2;
            }
        }
        const int warmup = 60;
        var layout = new BenchLayout();
        var backend = new RaylibBackend { FallbackFrameRate = 0 };
        using var host = new EngineHost(backend, new EngineOptions { Seed = 1 });
        backend.Attach(host);

        if (shots is not null) Directory.CreateDirectory(shots);
        using var rawRun = new RawRun(layout, backend.Fonts!);
        var engineRun = new EngineRun(host, layout);
        for (int i = 0; i < warmup; i++)
        {
            rawRun.Frame();
            engineRun.Frame();
        }

        // The two take turns in blocks, so a machine whose load changes weighs on both alike.
        const int block = 50;
        var raw = new double[frames];
        var engine = new double[frames];
        long allocated = 0;
        for (int start = 0; start < frames; start += block)
        {
            int end = Math.Min(frames, start + block);
            for (int f = start; f < end; f++) raw[f] = rawRun.Frame(shots is not null && f == frames - 1 ? Path.Combine(shots, "raw.png") : null);
            if (shots is not null && end == frames)
            {
                backend.ScreenshotPath = Path.Combine(shots, "engine.png");
                int last = host.FrameCount + (end - start);
                backend.IsLastFrame = h => h.FrameCount == last;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = start; f < end; f++) engine[f] = engineRun.Frame();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Console.WriteLine($"{frames} frames at {backend.ScreenWidth}x{backend.ScreenHeight}: {BenchLayout.StaticBoxes} static boxes, " +
                          $"{BenchLayout.DynamicBoxes} dynamic, HUD of {BenchLayout.HudTexts + BenchLayout.HudPanels} widgets");
        Report("engine", engine);
        Console.WriteLine($"  engine draw calls per frame {backend.Scene!.DrawCalls}, static cell rebuilds {backend.Scene.Statics.Rebuilds}, mesh uploads {backend.Scene.Meshes.Uploads}, " +
                          $"{allocated / (double)frames:0} bytes allocated per frame");
        Report("raw raylib, one merged mesh", raw);
        Console.WriteLine($"ratio engine/raw: median {Median(engine) / Median(raw):0.00}x, p95 {P95(engine) / P95(raw):0.00}x");
        return 0;
    }

    private static void Report(string what, double[] t) =>
        Console.WriteLine($"{what,-30} median {Median(t),7:0.00} ms   p95 {P95(t),7:0.00} ms");

    private static double Median(double[] t) => Percentile(t, 0.5);
    private static double P95(double[] t) => Percentile(t, 0.95);

    private static double Percentile(double[] t, double p)
    {
        var sorted = t.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
