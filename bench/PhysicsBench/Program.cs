// Times the physics layer: 200 dynamic boxes among 2,000 static colliders stepped at 50 Hz,
// 1,000 ray casts per frame, the wheel-ray load of a full race, and what each allocates.
// Run: dotnet run -c Release --project bench/PhysicsBench
using System.Diagnostics;
using System.Numerics;
using Countersteer.Bench;
using Countersteer.Engine;

// Crates given a Rigidbody. The report labels spell out 200 as text, so a change here must be
// carried into them by hand.
const int Dynamic = 200;
const int Statics = 2000;
// Seconds per frame handed to the backend. The labels rest on it: 1,000 frames × 0.02 s are the 20
// s between the piling and the sleeping measurement.
const float Step = 0.02f;

using var host = new EngineHost(new HeadlessBackend(1280, 720, Step), new EngineOptions { Seed = 7 });
// A fixed seed, shared by the scene, the nudges and the ray origins in that order, so an extra
// draw anywhere shifts every later number.
var rng = new Random(7);
BuildScene(host, rng);
long build = Stopwatch.GetTimestamp();
host.Step(); // the first step builds every shape; not a steady-state figure
Console.WriteLine($"Scene: {host.Physics.BodyCount} rigid bodies, {host.Physics.StaticColliderCount} static colliders, step {Step * 1000:F0} ms (50 Hz); first step {Stopwatch.GetElapsedTime(build).TotalMilliseconds:F0} ms");
Console.WriteLine();
var piling = MeasureSteps(host, 250);
Report("steps, bodies falling and piling up (frames 2-251)", piling);
// These frames are not timed; they only give the pile time to come to rest before the next
// measurement.
host.RunFrames(1000);
var asleep = MeasureSteps(host, 250);
Report("steps, 20 s later (most bodies asleep)", asleep);

KeepAwake(host, rng);
// The nudge runs before each step and outside its timing and allocation count, so only the step
// itself is charged.
var moving = MeasureSteps(host, 250, () => KeepAwake(host, rng));
Report("steps, all 200 bodies kept moving", moving);
// A step at 50 Hz comes about once a 60 Hz frame: a busy pile of 200 bodies may take an eighth of it.
double movingMedian = BenchReport.Median(moving.ms), movingP95 = BenchReport.Percentile(moving.ms, 0.95);
BenchReport.Result($"physics step, {Dynamic} bodies moving among {Statics} colliders: median ≤ 2 ms, p95 ≤ 4 ms",
    $"{BenchReport.Ms(movingMedian)}, p95 {BenchReport.Ms(movingP95)}", movingMedian <= 2 && movingP95 <= 4);
// The piling run is left out of this verdict; its bytes appear only in the informational result
// that follows.
BenchReport.Result("physics step, bodies moving or asleep: nothing allocated", $"{moving.bytes} B and {asleep.bytes} B a step", moving.bytes == 0 && asleep.bytes == 0);
BenchReport.Result($"physics step, {Dynamic} bodies falling and piling up", $"median {BenchReport.Ms(BenchReport.Median(piling.ms))}, p95 {BenchReport.Ms(BenchReport.Percentile(piling.ms, 0.95))}, {piling.bytes} B a step",
    null, "info: a pile forming once, not a steady frame");

// Origins lie 30 above the ground's top face, over the area of the static grid. The ground spans
// 200 × 200, so a cast of length 100 always has it underneath, whether or not a post or crate is
// nearer.
var origins = new Vector3[1000];
for (int i = 0; i < origins.Length; i++) origins[i] = new Vector3(rng.NextSingle() * 150f - 75f, 30f, rng.NextSingle() * 120f - 60f);
MeasureRays(host, origins, 1000, "1,000 downward ray casts per frame");

// The first 31 crates play the cars. With fewer bodies the array is empty and the wheel
// measurement returns without printing a result.
var cars = host.Physics.BodyCount >= 31 ? EngineObject.FindObjectsOfType<Rigidbody>().Take(31).ToArray() : Array.Empty<Rigidbody>();
MeasureWheelRays(host, cars);

// Fills the scene with the ground, the static grid and the crates. The ground is a static collider
// too, hence the loop to Statics - 1, which brings the total to 2,000.
static void BuildScene(EngineHost host, Random rng)
{
    var ground = new GameObject("Ground");
    ground.transform.position = new Vector3(0, -0.5f, 0);
    // Centred at y = -0.5 and 1 thick, so the top face is at y = 0.
    ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);

    // Posts, kerbs and bollards on a grid, like the barriers and props of a track.
    for (int i = 0; i < Statics - 1; i++)
    {
        // Rows of 50 at a spacing of 3: i = 120 gives gx 20, gz 2, so x = -15 and z = -54.
        int gx = i % 50, gz = i / 50;
        var go = new GameObject("Static" + i);
        go.transform.position = new Vector3(gx * 3f - 75f, 0.5f, gz * 3f - 60f);
        go.transform.rotation = Quat.Euler(0, rng.NextSingle() * 90f, 0);
        switch (i % 3)
        {
            case 0: go.AddComponent<BoxCollider>().size = new Vector3(1.2f, 1f, 0.4f); break;
            case 1: go.AddComponent<SphereCollider>().radius = 0.5f; break;
            default: go.AddComponent<CapsuleCollider>().radius = 0.3f; break;
        }
    }

    for (int i = 0; i < Dynamic; i++)
    {
        var go = new GameObject("Crate" + i);
        // Crates start 2 to 12 up over the middle 60 × 60 of the grid, so they fall among the
        // posts and onto each other.
        go.transform.position = new Vector3(rng.NextSingle() * 60f - 30f, 2f + rng.NextSingle() * 10f, rng.NextSingle() * 60f - 30f);
        go.transform.rotation = Quat.Euler(rng.NextSingle() * 360f, rng.NextSingle() * 360f, rng.NextSingle() * 360f);
        go.AddComponent<BoxCollider>().size = new Vector3(1f, 0.8f, 1.6f);
        go.AddComponent<Rigidbody>().mass = 50f;
    }
}

// Gives a new random velocity to each body slower than 1 unit per second (the squared length
// avoids a root). The upward 3 alone puts a nudged body over that limit, so it is left alone until
// it slows again.
static void KeepAwake(EngineHost host, Random rng)
{
    foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
        if (rb.velocity.LengthSquared() < 1f)
            rb.velocity = new Vector3(rng.NextSingle() * 8f - 4f, 3f, rng.NextSingle() * 8f - 4f);
}

// Times each step separately and returns the times in running order with the mean bytes per step.
// The optional callback runs before each step, outside both readings.
static (double[] ms, long bytes) MeasureSteps(EngineHost host, int steps, Action? between = null)
{
    var times = new double[steps];
    // Counts the calling thread only; allocations made on other threads do not show in this
    // figure.
    long allocated = 0;
    for (int i = 0; i < steps; i++)
    {
        between?.Invoke();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Step();
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
    }
    // Whole-number division drops the remainder: 600 bytes over 250 steps are reported as 2.
    return (times, allocated / steps);
}

static void Report(string what, (double[] ms, long bytes) r)
{
    // Sorts a copy, so the caller's times keep their order. With 250 samples the median is element
    // 125 and p95 element 237.
    var sorted = r.ms.OrderBy(x => x).ToArray();
    Console.WriteLine($"{what}:");
    Console.WriteLine($"  per step: mean {sorted.Average():F3} ms, median {sorted[sorted.Length / 2]:F3} ms, p95 {sorted[(int)(sorted.Length * 0.95)]:F3} ms, max {sorted[^1]:F3} ms; allocated {r.bytes} B per step");
}

static void MeasureRays(EngineHost host, Vector3[] origins, int frames, string what)
{
    var physics = host.Physics;
    int hits = 0;
    // An untimed pass that counts the hits for the printout and also runs the cast code once
    // before the clock starts.
    for (int i = 0; i < origins.Length; i++) if (physics.Raycast(origins[i], -Vector3.UnitY, out _, 100f)) hits++;
    // A tenth of the frames asked for: 1,000 gives 100 timed passes, each casting every origin
    // once.
    var times = new double[frames / 10];
    // Read after the array of times is allocated, so that array is not charged to the casts.
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int f = 0; f < times.Length; f++)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < origins.Length; i++) physics.Raycast(origins[i], -Vector3.UnitY, out _, 100f);
        times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
    // Must be read before the sorting below, which allocates.
    long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / times.Length;
    var sorted = times.OrderBy(x => x).ToArray();
    Console.WriteLine($"{what} ({hits} of {origins.Length} hit):");
    // Milliseconds per pass × 1,000 / casts gives microseconds per cast: a mean pass of 2 ms over
    // 1,000 origins is 2 µs.
    BenchReport.Result("1,000 ray casts: ≤ 5 µs each, nothing allocated", $"{sorted.Average() * 1000.0 / origins.Length:0.00} µs, {bytes} B", sorted.Average() * 1000.0 / origins.Length <= 5 && bytes == 0);
    Console.WriteLine($"  per 1,000 casts: mean {sorted.Average():F3} ms, median {sorted[sorted.Length / 2]:F3} ms, max {sorted[^1]:F3} ms; {sorted.Average() * 1000.0 / origins.Length:F2} µs per cast; allocated {bytes} B per 1,000");
}

// Casts four rays per car for 500 rounds, one round standing for one physics step; 31 cars make
// 124 rays a round. The limit is judged on the mean, as the rounds are not timed singly.
static void MeasureWheelRays(EngineHost host, Rigidbody[] cars)
{
    if (cars.Length == 0) return;
    var physics = host.Physics;
    // Wheel positions in the car's own space, turned into world space for each ray, so the
    // transform work is part of the measured time.
    var wheels = new[] { new Vector3(-0.8f, 0, 1.3f), new Vector3(0.8f, 0, 1.3f), new Vector3(-0.8f, 0, -1.3f), new Vector3(0.8f, 0, -1.3f) };
    const int rounds = 500;
    long before = GC.GetAllocatedBytesForCurrentThread();
    long t0 = Stopwatch.GetTimestamp();
    for (int r = 0; r < rounds; r++)
        foreach (var car in cars)
            foreach (var w in wheels)
                physics.Raycast(car.transform.TransformPoint(w), -car.transform.up, out _, 1.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, car);
    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / rounds;
    long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / rounds;
    Console.WriteLine($"wheel rays of {cars.Length} cars (4 each, own body ignored): {ms:F3} ms per step; allocated {bytes} B per step");
    BenchReport.Result($"wheel rays of {cars.Length} cars: ≤ 1 ms a step, nothing allocated", $"{BenchReport.Ms(ms)}, {bytes} B", ms <= 1 && bytes == 0);
}
