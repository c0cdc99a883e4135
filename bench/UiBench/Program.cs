/*
 * Builds a canvas of overlapping button panels on a headless host, then times the UI operations
 * one after another on the same scene. Main drives the order: build, step a few frames, warm up,
 * measure, count allocations, print. Measure turns a delegate into a median in microseconds, and
 * those medians feed both the printed report and the pass conditions given to BenchReport. The
 * button listeners add to a static counter that stays at zero until the whole-frame stage scripts
 * mouse presses. The exit code is 0 even when a limit is missed, so the outcome has to be read
 * from the output.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Testing;

namespace Countersteer.Bench;

/// <summary>
/// Times the UI over 500 widgets: pointer hit tests and the per-frame draw list.
/// <c>dotnet run -c Release --project bench/UiBench</c>
/// </summary>
public static class Program
{
    private const int Panels = 10;
    private const int CellsPerPanel = 50; // 10 × 50 = 500 buttons, each an image with a button
    /// <summary>
    /// Odd, so that the sorted times have one middle element: with 31 runs Measure returns index
    /// 15, with 15 times on either side.
    /// </summary>
    private const int Runs = 31;
    private const int QueriesPerRun = 2_000;

    public static int Main()
    {
        var backend = new HeadlessBackend(1280, 720);
        using var host = new EngineHost(backend, new EngineOptions { Seed = 1 });
        Build(host);
        host.RunFrames(3);

        // The fixed seed gives the same points on each launch, so two runs of the benchmark time
        // the same queries. The points cover the 1280 × 720 area the backend was created with.
        var rng = new Random(7);
        var points = Enumerable.Range(0, QueriesPerRun).Select(_ => new Vector2(rng.NextSingle() * 1280, rng.NextSingle() * 720)).ToArray();

        // Runs the measured paths untimed first, to keep JIT compilation and first-use work out of
        // the medians.
        for (int i = 0; i < 200; i++) Warm(host, points);

        var hitList = Measure(() => host.UiSystem.PrepareHits(), 1);
        // Leaves a prepared hit list behind for the RaycastTop calls below, which are timed
        // without the cost of preparing it.
        host.UiSystem.PrepareHits();
        int hits = 0;
        var raycast = Measure(() =>
        {
            foreach (var p in points)
                if (host.UiSystem.RaycastTop(p) is not null) hits++;
        }, points.Length);
        // Here the hit count left by the previous stage serves as a running index: from 31,000 the
        // next point is 31,000 % 2,000 = 1,000, and each call moves on by one.
        var routed = Measure(() => host.EventSystem.RaycastTop(points[hits++ % points.Length]), 1);

        // Whole frames with the pointer moving over the widgets and clicking now and then.
        var input = new ScriptedInput(backend.Input);
        // Lives outside the delegate so that the ten-frame cycle carries on across runs. Measure
        // calls the delegate 31 × 50 = 1,550 times, which makes 155 presses, each released one
        // frame later.
        int frame = 0;
        var frames = Measure(() =>
        {
            // Press and release on the same spot, so presses on a button become clicks.
            if (frame % 10 == 1) input.ReleaseMouse();
            else input.MoveMouse(points[frame % points.Length]);
            if (frame % 10 == 0) input.PressMouse();
            frame++;
            host.Step();
        }, 1);

        host.UiSystem.BuildDrawList();
        var draw = Measure(() => host.UiSystem.BuildDrawList(), 1);
        // This counter covers the calling thread alone, so the loops must run here and not on a
        // worker. Printing waits until both loops are done, which keeps its strings out of the
        // figures.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) host.UiSystem.BuildDrawList();
        long drawAlloc = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) host.EventSystem.RaycastTop(points[i]);
        long hitAlloc = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;

        int items = host.UiSystem.BuildDrawList().Count;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "UI of {0} buttons ({1} draw items, {2} clicked during the run); medians of {3} runs.",
            Panels * CellsPerPanel, items, s_clicks, Runs));
        Report("Hit list: layout and walk of the canvases", hitList, "per frame");
        Report("Hit test of one point against the hit list", raycast, "per point");
        Report("Pointer event routing (hit list + hit test)", routed, "per pointer event");
        Report("Whole headless frame, pointer moving and clicking", frames, "per frame");
        Report("Draw list: layout, walk and items", draw, "per frame");
        Console.WriteLine($"  allocated per draw list build: {drawAlloc} B; per routed pointer event: {hitAlloc} B");
        // A UI far larger than any of the game's screens still leaves the frame to the world: a millisecond each.
        BenchReport.Result("UI of 500 buttons: draw list ≤ 1 ms a frame, nothing allocated", $"{Micro(draw)}, {drawAlloc} B", draw <= 1000 && drawAlloc == 0);
        // Times are in microseconds, so 1000 is the 1 ms named in the text. Both the time and the
        // zero allocation must hold to pass.
        BenchReport.Result("UI of 500 buttons: pointer event routing ≤ 1 ms, nothing allocated", $"{Micro(routed)}, {hitAlloc} B", routed <= 1000 && hitAlloc == 0);
        BenchReport.Result("UI of 500 buttons: whole headless frame, pointer moving and clicking ≤ 2 ms", Micro(frames), frames <= 2000);
        return 0;
    }

    private static int s_clicks;

    private static void Build(EngineHost host)
    {
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        for (int p = 0; p < Panels; p++)
        {
            var panel = Child(canvas.transform, "Panel" + p);
            // Panels overlap in pairs so hit tests have to look past the top ones now and then.
            panel.anchorMin = new Vector2(p % 5 * 0.2f, p < 5 ? 0.5f : 0f);
            // Panels start 0.2 apart but are 0.22 wide, and the lower row reaches 0.52 while the
            // upper starts at 0.5, so neighbours share a strip of 0.02.
            panel.anchorMax = new Vector2(p % 5 * 0.2f + 0.22f, p < 5 ? 1f : 0.52f);
            panel.sizeDelta = Vector2.Zero;
            if (p % 3 == 0) panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
            var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(46, 30);
            grid.spacing = new Vector2(4, 4);
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = 5;
            for (int c = 0; c < CellsPerPanel; c++)
            {
                var cell = Child(panel.transform, "Cell" + c);
                cell.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.3f, 0.4f, 1f);
                cell.gameObject.AddComponent<Button>().onClick.AddListener(() => s_clicks++);
            }
        }
    }

    private static RectTransform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    private static void Warm(EngineHost host, Vector2[] points)
    {
        host.UiSystem.PrepareHits();
        host.UiSystem.RaycastTop(points[0]);
        host.UiSystem.BuildDrawList();
    }

    /// <summary>Median microseconds per unit over the runs.</summary>
    private static double Measure(Action run, int unitsPerRun)
    {
        var times = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            var sw = Stopwatch.StartNew();
            // One call of a single-unit action is short for a stopwatch reading, so 50 are timed
            // together. If they take 10 ms, the result is 10 × 1000 / 50 = 200 µs; a batch of
            // 2,000 points taking 4 ms gives 2 µs a point.
            int repeats = unitsPerRun == 1 ? 50 : 1;
            for (int r = 0; r < repeats; r++) run();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds * 1000.0 / (repeats * unitsPerRun);
        }
        Array.Sort(times);
        return times[Runs / 2];
    }

    private static string Micro(double microseconds) => microseconds.ToString("0.0", CultureInfo.InvariantCulture) + " µs";

    private static void Report(string what, double microseconds, string per) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-52} {1,9:F2} µs {2}", what, microseconds, per));
}
