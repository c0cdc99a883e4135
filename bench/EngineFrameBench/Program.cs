using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>
/// Engine frame benchmark: steady-state frame cost and allocation with many behaviours and routines,
/// and the time to load a code-built scene of 2,000 objects. Run with -c Release.
/// </summary>
public static class Program
{
    private const int Behaviours = 5_000;
    private const int Routines = 500;
    private const int SceneObjects = 2_000;

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5_000;
#if DEBUG
        Console.WriteLine("warning: a Debug build; run with -c Release for figures worth comparing");
#endif
        FrameCost(frames);
        OtherPathsAllocation(frames);
        SceneLoad(rounds: 15);
        return 0;
    }

    private static void FrameCost(int frames)
    {
        using var host = new EngineHost(new HeadlessBackend(1280, 720, 1f / 60f), new EngineOptions { Seed = 1 });
        host.Scenes.Register("Busy", _ =>
        {
            for (int i = 0; i < Behaviours; i++)
            {
                var go = new GameObject("mover " + i.ToString(CultureInfo.InvariantCulture));
                go.transform.position = new Vector3(i % 100, 0, i / 100);
                go.AddComponent<Mover>().routine = i < Routines ? (i % 2 == 0 ? RoutineKind.Frame : RoutineKind.Seconds) : RoutineKind.None;
            }
        });
        host.LoadScene("Busy");
        Console.WriteLine($"scene: {host.UpdateCount} behaviours with Update, {host.WaitingRoutineCount} routines waiting");

        host.RunFrames(1_000); // warm up: tiered compilation, list capacities
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Batches of frames, so a busy machine shows as spread rather than as a slower engine.
        const int batches = 20;
        int perBatch = Math.Max(1, frames / batches);
        var batchMicros = new List<double>(batches);
        var clock = new Stopwatch();
        int gen0 = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < batches; b++)
        {
            clock.Restart();
            host.RunFrames(perBatch);
            batchMicros.Add(clock.Elapsed.TotalMilliseconds * 1000 / perBatch);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int measured = batches * perBatch;
        batchMicros.Sort();

        Console.WriteLine($"frame cost: {batchMicros[batches / 2]:F1} µs per frame median, {batchMicros[0]:F1} µs best, " +
                          $"over {batches} batches of {perBatch} frames");
        Console.WriteLine($"allocated:  {(double)allocated / measured:F2} bytes per frame ({allocated} bytes in {measured} frames, " +
                          $"{GC.CollectionCount(0) - gen0} gen-0 collections)");
        Console.WriteLine($"routines:   {Mover.Resumed / (double)(measured + 1_001):F1} resumed per frame");
        // Far more behaviours than a scene of the game has, still a small share of a 16.7 ms frame.
        double median = batchMicros[batches / 2];
        BenchReport.Result($"engine frame of {Behaviours} behaviours, {Routines} routines: ≤ 500 µs, nothing allocated",
            string.Create(CultureInfo.InvariantCulture, $"{median:0.0} µs, {allocated} B in {measured} frames"), median <= 500 && allocated == 0);
    }

    /// <summary>The per-frame paths the main figure leaves out: physics steps, late and GUI passes, delayed calls, the other waits.</summary>
    private static void OtherPathsAllocation(int frames)
    {
        using var host = new EngineHost(new HeadlessBackend(1280, 720, 1f / 60f), new EngineOptions { Seed = 1 });
        host.Scenes.Register("Mixed", _ =>
        {
            for (int i = 0; i < 200; i++) new GameObject("gauge").AddComponent<Gauge>().kind = i % 5;
        });
        host.LoadScene("Mixed");
        host.RunFrames(1_000);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        BenchReport.Result("engine frame, every other per-frame path: nothing allocated", $"{allocated} B in {frames} frames", allocated == 0);
        Console.WriteLine($"other paths: {(double)allocated / frames:F2} bytes per frame (FixedUpdate, LateUpdate, OnGUI, " +
                          "repeating delayed calls, physics-step and end-of-frame waits, SetActive on a child every frame)");
    }

    private static void SceneLoad(int rounds)
    {
        using var host = new EngineHost(new HeadlessBackend(1280, 720, 1f / 60f), new EngineOptions { Seed = 1 });
        host.Scenes.Register("Empty", _ => { });
        host.Scenes.Register("Town", _ =>
        {
            // 100 blocks of a root and 19 children, each object with a behaviour.
            for (int b = 0; b < SceneObjects / 20; b++)
            {
                var block = new GameObject("block " + b.ToString(CultureInfo.InvariantCulture));
                block.AddComponent<Prop>();
                for (int c = 0; c < 19; c++)
                {
                    var part = new GameObject("part " + c.ToString(CultureInfo.InvariantCulture)) { tag = c == 0 ? "Finish" : "Untagged" };
                    part.transform.SetParent(block.transform, false);
                    part.transform.localPosition = new Vector3(c, 0, b);
                    part.AddComponent<Prop>().size = c;
                }
            }
        });
        var load = new List<double>();
        var unload = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            host.LoadScene("Empty");
            var clock = Stopwatch.StartNew();
            host.LoadScene("Town"); // built, created, enabled and started in this frame
            load.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            host.LoadScene("Empty");
            unload.Add(clock.Elapsed.TotalMilliseconds);
        }
        load.Sort();
        unload.Sort();
        BenchReport.Result($"code-built scene of {SceneObjects} objects: load within a frame, ≤ 16.7 ms", BenchReport.Ms(load[rounds / 2]), load[rounds / 2] <= 16.7);
        Console.WriteLine($"scene load: {load[rounds / 2]:F2} ms median for {SceneObjects} objects (best {load[0]:F2} ms), " +
                          $"unload {unload[rounds / 2]:F2} ms median");
    }
}

/// <summary>Which routine a mover runs.</summary>
public enum RoutineKind { None, Frame, Seconds }

/// <summary>A behaviour with a small Update and, for some, a routine that never ends.</summary>
public sealed class Mover : Behaviour
{
    public static long Resumed;
    public RoutineKind routine;
    private float _phase;
    private static readonly WaitForSeconds s_wait = new(0.05f);

    protected override void Start()
    {
        if (routine == RoutineKind.Frame) StartCoroutine(EveryFrame());
        else if (routine == RoutineKind.Seconds) StartCoroutine(EverySoOften());
    }

    protected override void Update() => _phase += Time.deltaTime;

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            Resumed++;
            yield return null;
        }
    }

    private IEnumerator EverySoOften()
    {
        while (true)
        {
            Resumed++;
            yield return s_wait;
        }
    }
}

/// <summary>A behaviour on every other per-frame path.</summary>
public sealed class Gauge : Behaviour
{
    public int kind;
    private int _count;
    private GameObject? _light;

    protected override void Start()
    {
        if (kind == 0) InvokeRepeating(nameof(Tick), 0.1f, 0.05f);
        else if (kind == 1) StartCoroutine(AfterPhysics());
        else if (kind == 2) StartCoroutine(AtFrameEnd());
        else if (kind == 3) StartCoroutine(Until());
        else
        {
            _light = new GameObject("blinker");
            _light.transform.SetParent(transform, false);
            _light.AddComponent<Prop>();
        }
    }

    protected override void Update() => _light?.SetActive(!_light.activeSelf);

    protected override void FixedUpdate() => _count++;
    protected override void LateUpdate() => _count++;
    protected override void OnGUI() => _count += GuiEvent.current!.type == GuiEventType.Repaint ? 1 : 0;

    private void Tick() => _count++;

    private IEnumerator AfterPhysics()
    {
        while (true) yield return WaitForFixedUpdate.Instance;
    }

    private IEnumerator AtFrameEnd()
    {
        while (true) yield return WaitForEndOfFrame.Instance;
    }

    private IEnumerator Until()
    {
        var wait = new WaitForSecondsRealtime(0.03f);
        while (true) yield return wait;
    }
}

/// <summary>A scene object's component with a field or two and no per-frame work.</summary>
public sealed class Prop : Behaviour
{
    public int size;
    public string label = "prop";
}
