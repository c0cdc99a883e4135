// Times the vehicle package: the physics step of 1 player car and N - 1 other cars (--cars N, 31 unless
// told) driving on a ground of 2,000 static colliders at 50 Hz, and the bytes allocated on every thread per
// step, told apart: the same run again with a sound device that records nothing shows what the headless
// audio recorder costs and what the cars do. With "drift", how long the scripted drift input holds a slide.
// Run: dotnet run -c Release --project bench/VehicleBench [-- --cars N | drift]
using System.Diagnostics;
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Vehicles;

const float Step = 0.02f;

int cars = 31;
for (int i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--cars" && int.TryParse(args[i + 1], out var n) && n >= 1) cars = n;
if (args.Contains("drift")) DriftReport();
else
{
    var recorded = StepBench(cars, silent: false);
    var silent = StepBench(cars, silent: true);
    Console.WriteLine($"allocation per step, {cars} cars: {recorded:0.0} B with the headless audio recorder, {silent:0.0} B with a silent device: " +
                      $"the recorder {Math.Max(0, recorded - silent):0.0} B, the rest (cars, physics, engine) {silent:0.0} B");
    Console.WriteLine($"RESULT\tvehicles, {cars} cars: 0 B a step (all threads)\trecorder {Math.Max(0, recorded - silent):0.0##} B, cars and physics {silent:0.0##} B\t{(recorded <= 0 ? "pass" : "FAIL")}");
}

static EngineHost NewHost()
{
    var host = new EngineHost(new HeadlessBackend(1280, 720, Step), new EngineOptions { Seed = 3 });
    host.Time.fixedDeltaTime = Step;
    // The car templates carry the game's light switch, so the game's components must be known to the loader.
    GC.KeepAlive(typeof(Countersteer.Game.LightKVO));
    ContentSetup.Attach(host);
    return host;
}

static double StepBench(int cars, bool silent)
{
    int Others = cars - 1;
    if (!silent)
    {
        using var ground = NewHost();
        Tiles();
        ground.RunFrames(50);
        Report("ground of 2,000 static colliders, no cars", Measure(ground, 500));
    }

    using var host = NewHost();
    if (silent) host.Audio.Device = new SilentAudioDevice();
    Tiles();
    var e30 = Resources.Load<GameObject>("E30 Garaj")!;
    var e36 = Resources.Load<GameObject>("E36 Garaj")!;
    var player = VehiclePhysics.Spawn(e30, new Vector3(0, 0.2f, 0), Quaternion.Identity, true, true);
    player.gameObject.AddComponent<CircleDriver>().steer = 0.6f;
    for (int i = 0; i < Others; i++)
    {
        // A ring of cars, each driving its own circle.
        float a = MathF.Tau * i / Others;
        var pos = new Vector3(MathF.Cos(a) * 90f, 0.2f, MathF.Sin(a) * 90f);
        var go = EngineObject.Instantiate(i % 2 == 0 ? e36 : e30, pos, Quat.Euler(0, i * 37f, 0));
        var car = go.GetComponent<CarController>()!;
        car.isPlayerCar = false;
        go.tag = "Untagged";
        var driver = go.AddComponent<CircleDriver>();
        driver.steer = 0.35f + 0.5f * (i % 5) / 4f;
        driver.targetSpeed = 30f + i % 4 * 10f;
    }
    VehiclePhysics.RegisterPlayerCar(player);
    host.RunFrames(250);
    int grounded = EngineObject.FindObjectsOfType<WheelCollider>().Count(w => w.isGrounded);
    float mean = EngineObject.FindObjectsOfType<CarController>().Average(c => c.speed);
    Console.WriteLine($"{Others + 1} cars, {grounded} of {4 * (Others + 1)} wheels on the ground; mean speed {mean:F0} km/h");
    host.RunFrames(500);
    var result = Measure(host, 3000);
    Report($"1 player car + {Others} cars driving, 2,000 static colliders{(silent ? ", silent sound device" : "")}", result);
    return result.bytes;
}

static void Tiles()
{
    // The ground: 40 × 50 tiles of 8 m, each its own static box.
    for (int x = 0; x < 40; x++)
        for (int z = 0; z < 50; z++)
        {
            var tile = new GameObject($"Tile {x},{z}");
            tile.transform.position = new Vector3(x * 8f - 160f, -0.5f, z * 8f - 200f);
            tile.AddComponent<BoxCollider>().size = new Vector3(8f, 1f, 8f);
        }
}

static (double[] ms, double bytes) Measure(EngineHost host, int frames)
{
    var ms = new double[frames];
    int gcs = GC.CollectionCount(0);
    long before = GC.GetTotalAllocatedBytes(true);
    for (int i = 0; i < frames; i++)
    {
        long t = Stopwatch.GetTimestamp();
        host.Step();
        ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }
    // Read before printing: the line's own strings are not the cars'.
    long allocated = GC.GetTotalAllocatedBytes(true) - before;
    Console.WriteLine($"  ({GC.CollectionCount(0) - gcs} collections; slowest {ms.Max():F2} ms)");
    return (ms, allocated / (double)frames);
}

static void Report(string what, (double[] ms, double bytes) r)
{
    var sorted = r.ms.Order().ToArray();
    Console.WriteLine($"{what}: mean {r.ms.Average():F3} ms, median {sorted[sorted.Length / 2]:F3} ms, 95th {sorted[(int)(sorted.Length * 0.95)]:F3} ms per 50 Hz step; {r.bytes:0.0} bytes allocated per step (all threads)");
}

static void DriftReport()
{
    Console.WriteLine("Scripted drift: 70 km/h, handbrake 0.4 s turning in, then full throttle and a steady countersteer.");
    Console.WriteLine("Held = longest stretch with the drift angle between 20° and 90° one way, above 15 km/h, within 12 s.");
    foreach (var template in new[] { "E30 Garaj", "E36 Garaj" })
        foreach (int preset in new[] { BehaviorPreset.Drift, BehaviorPreset.Normal })
        {
            var line = new List<string>();
            foreach (float counter in new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.6f })
            {
                using var host = NewHost();
                var ground = new GameObject("Ground");
                ground.transform.position = new Vector3(0, -0.5f, 0);
                ground.AddComponent<BoxCollider>().size = new Vector3(3000, 1, 3000);
                VehiclePhysics.Settings.behaviorPreset = preset;
                var car = VehiclePhysics.Spawn(Resources.Load<GameObject>(template)!, new Vector3(0, 0.2f, 0), Quaternion.Identity, true, true);
                host.RunFrames(25);
                line.Add($"{counter:F1}: {HeldDrift(host, car, counter):F1} s");
            }
            Console.WriteLine($"{template}, {BehaviorPreset.Get(preset).name}: countersteer {string.Join(", ", line)}");
        }
}

static float HeldDrift(EngineHost host, Vehicle car, float counter)
{
    car.SetDriverInput(0f, 1f, 0f, false);
    host.RunUntil(() => car.speed > 70f, 2000);
    car.SetDriverInput(-1f, 0f, 0f, true);
    host.RunSeconds(0.4f);
    car.SetDriverInput(counter, 1f, 0f, false);
    float run = 0f, best = 0f, sign = 0f;
    for (int i = 0; i < 600; i++)
    {
        host.Step();
        float a = car.driftAngle;
        bool holding = MathF.Abs(a) > 20f && MathF.Abs(a) < 90f && car.speed > 15f && (sign == 0f || MathF.Sign(a) == sign);
        if (holding) { run += Step; sign = MathF.Sign(a); best = MathF.Max(best, run); }
        else { run = 0f; sign = 0f; }
    }
    return best;
}

/// <summary>Drives its car round a circle at a steady speed.</summary>
public sealed class CircleDriver : Behaviour
{
    public float steer = 0.5f;
    public float targetSpeed = 40f;
    private CarController? _car;

    protected override void Start() => _car = GetComponent<CarController>();

    protected override void Update() =>
        _car?.SetDriverInput(steer, _car.speed < targetSpeed ? 0.8f : 0f, 0f, false);
}

/// <summary>A sound device that keeps nothing: the recorder's share of the allocation shows against it.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public void Start(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void Update(AudioVoice voice) { }
    public void SetMasterVolume(float volume) { }
}
