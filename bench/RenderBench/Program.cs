using Countersteer.Desktop;
using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>
/// Frame times at 1280×720 for the same lit, fogged boxes and HUD drawn through the engine and by plain Raylib
/// calls with the same shader, and as many moving boxes as asked for. Run under a (virtual) screen:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RenderBench -- [--moving 3200]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 600, moving = 50;
        string? shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
            else if (args[i] == "--moving" && i + 1 < args.Length && int.TryParse(args[++i], out var m) && m >= 0) moving = m;
            else if (int.TryParse(args[i], out var n) && n > 0) frames = n;
            else
            {
                Console.Error.WriteLine("usage: RenderBench [FRAMES] [--moving N] [--shots DIR]   (DIR gets the last frame of each run as a PNG)");
                return 2;
            }
        }
        const int warmup = 120;
        var layout = new BenchLayout(moving);
        var backend = new RaylibBackend { FallbackFrameRate = 0 };
        using var host = new EngineHost(backend, new EngineOptions { Seed = 1 });
        backend.Attach(host);

        if (shots is not null) Directory.CreateDirectory(shots);
        using var rawRun = new RawRun(layout, backend.Fonts!, host.ContentRoot!);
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
            long before = GC.GetTotalAllocatedBytes(true);
            for (int f = start; f < end; f++) engine[f] = engineRun.Frame();
            allocated += GC.GetTotalAllocatedBytes(true) - before;
        }

        var scene = backend.Scene!;
        Console.WriteLine($"{frames} frames at {backend.ScreenWidth}x{backend.ScreenHeight}: {BenchLayout.StaticBoxes} static boxes, " +
                          $"{moving} moving, HUD of {BenchLayout.HudTexts + BenchLayout.HudPanels} widgets");
        Report("engine", engine);
        Console.WriteLine($"  engine: {scene.TrianglesDrawn} triangles in {scene.DrawCalls} draw calls per frame, static cell rebuilds {scene.Statics.Rebuilds}, " +
                          $"mesh uploads {scene.Meshes.Uploads}, {allocated / (double)frames:0} bytes allocated per frame");
        Report("raw raylib", raw);
        Console.WriteLine($"  raw: {rawRun.Triangles} triangles in {1 + moving} draw calls per frame");
        double ratio = BenchReport.Median(engine) / BenchReport.Median(raw);
        double p95 = BenchReport.Percentile(engine, 0.95) / BenchReport.Percentile(raw, 0.95);
        Console.WriteLine($"ratio engine/raw: median {ratio:0.00}x, p95 {p95:0.00}x");
        string what = moving >= 1000 ? $"{moving} moving renderers" : $"static scene, {moving} moving";
        BenchReport.Result($"render {what}: engine/raw ≤ 1.20x", $"{ratio:0.00}x (p95 {p95:0.00}x; {BenchReport.Ms(BenchReport.Median(engine))} vs {BenchReport.Ms(BenchReport.Median(raw))})", ratio <= 1.2);
        BenchReport.Result($"render {what}: same triangles", $"engine {scene.TrianglesDrawn}, raw {rawRun.Triangles}", scene.TrianglesDrawn == rawRun.Triangles);
        return 0;
    }

    private static void Report(string what, double[] t) =>
        Console.WriteLine($"{what,-12} median {BenchReport.Median(t),7:0.00} ms   p95 {BenchReport.Percentile(t, 0.95),7:0.00} ms");
}
