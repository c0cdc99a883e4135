using Countersteer.Desktop;
using Countersteer.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Bench;

/// <summary>
/// Frame times at 1280×720 for the same lit, fogged boxes and HUD drawn through the engine and by plain Raylib
/// calls with the same shader, and as many moving boxes as asked for; the last frame of each side is kept and
/// the two pictures compared pixel by pixel. --small: small moving boxes and no HUD in a 320×180 window, where
/// filling pixels costs little and the cost of each draw shows. Run under a (virtual) screen:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RenderBench -- [--moving 3200] [--small]
/// </summary>
public static unsafe class Program
{
    /// <summary>A channel may differ by this much (of 255) before its pixel counts as drawn differently.</summary>
    private const int Tolerance = 5;

    public static int Main(string[] args)
    {
        int frames = 600, moving = 50;
        string? shots = null;
        bool small = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
            else if (args[i] == "--small") small = true;
            else if (args[i] == "--moving" && i + 1 < args.Length && int.TryParse(args[++i], out var m) && m >= 0) moving = m;
            else if (int.TryParse(args[i], out var n) && n > 0) frames = n;
            else
            {
                Console.Error.WriteLine("usage: RenderBench [FRAMES] [--moving N] [--small] [--shots DIR]   (DIR keeps the last frame of each run as a PNG)");
                return 2;
            }
        }
        const int warmup = 120;
        var layout = new BenchLayout(moving, small);
        var backend = small ? new RaylibBackend(320, 180) { FallbackFrameRate = 0 } : new RaylibBackend { FallbackFrameRate = 0 };
        using var host = new EngineHost(backend, new EngineOptions { Seed = 1 });
        backend.Attach(host);

        // The last frames are always kept, to compare the pictures; in a folder of their own unless asked where.
        bool keepShots = shots is not null;
        shots ??= Path.Combine(Path.GetTempPath(), "countersteer-render-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(shots);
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
            for (int f = start; f < end; f++) raw[f] = rawRun.Frame(f == frames - 1 ? Path.Combine(shots, "raw.png") : null);
            if (end == frames)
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
                          $"{moving} moving, {(layout.Hud ? $"HUD of {BenchLayout.HudTexts + BenchLayout.HudPanels} widgets" : "no HUD")}");
        Report("engine", engine);
        Console.WriteLine($"  engine: {scene.TrianglesDrawn} triangles in {scene.DrawCalls} draw calls per frame, static cell rebuilds {scene.Statics.Rebuilds}, " +
                          $"mesh uploads {scene.Meshes.Uploads}, {allocated / (double)frames:0} bytes allocated per frame");
        Report("raw raylib", raw);
        Console.WriteLine($"  raw: {rawRun.Triangles} triangles in {1 + moving} draw calls per frame");
        double ratio = BenchReport.Median(engine) / BenchReport.Median(raw);
        double p95 = BenchReport.Percentile(engine, 0.95) / BenchReport.Percentile(raw, 0.95);
        Console.WriteLine($"ratio engine/raw: median {ratio:0.00}x, p95 {p95:0.00}x");
        var (differing, beyond, pixels) = Compare(Path.Combine(shots, "engine.png"), Path.Combine(shots, "raw.png"));
        if (!keepShots) Directory.Delete(shots, recursive: true);
        Console.WriteLine($"pictures: {differing} of {pixels} pixels differ, {beyond} by more than {Tolerance} of 255 in a channel");
        string what = small ? $"{moving} small moving renderers at {backend.ScreenWidth}x{backend.ScreenHeight}"
            : moving >= 1000 ? $"{moving} moving renderers" : $"static scene, {moving} moving";
        BenchReport.Result($"render {what}: engine/raw ≤ 1.20x", $"{ratio:0.00}x (p95 {p95:0.00}x; {BenchReport.Ms(BenchReport.Median(engine))} vs {BenchReport.Ms(BenchReport.Median(raw))})", ratio <= 1.2);
        BenchReport.Result($"render {what}: same triangles", $"engine {scene.TrianglesDrawn}, raw {rawRun.Triangles}", scene.TrianglesDrawn == rawRun.Triangles);
        // Edges and touching faces may round differently; a box out of place or a wrong colour shows as far more.
        BenchReport.Result($"render {what}: same picture, ≤ 1 % of pixels differ by more than {Tolerance}/255",
            $"{beyond} ({100.0 * beyond / pixels:0.00} %) differ so, {differing} differ at all", beyond <= pixels / 100);
        return 0;
    }

    /// <summary>Pixels that differ at all, and by more than <see cref="Tolerance"/> in some channel, between two pictures of one size.</summary>
    private static (int differing, int beyond, int pixels) Compare(string a, string b)
    {
        var imageA = RL.LoadImage(a);
        var imageB = RL.LoadImage(b);
        try
        {
            if (imageA.Width != imageB.Width || imageA.Height != imageB.Height)
                throw new InvalidDataException($"'{a}' is {imageA.Width}x{imageA.Height}, '{b}' {imageB.Width}x{imageB.Height}.");
            var colorsA = RL.LoadImageColors(imageA);
            var colorsB = RL.LoadImageColors(imageB);
            int n = imageA.Width * imageA.Height, differing = 0, beyond = 0;
            for (int i = 0; i < n; i++)
            {
                Raylib_cs.Color p = colorsA[i], q = colorsB[i];
                int d = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A)));
                if (d > 0) differing++;
                if (d > Tolerance) beyond++;
            }
            RL.UnloadImageColors(colorsA);
            RL.UnloadImageColors(colorsB);
            return (differing, beyond, n);
        }
        finally
        {
            RL.UnloadImage(imageA);
            RL.UnloadImage(imageB);
        }
    }

    private static void Report(string what, double[] t) =>
        Console.WriteLine($"{what,-12} median {BenchReport.Median(t),7:0.00} ms   p95 {BenchReport.Percentile(t, 0.95),7:0.00} ms");
}
