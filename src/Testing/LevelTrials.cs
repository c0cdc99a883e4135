using System.Globalization;
using System.Numerics;
using System.Text;
using Countersteer.Engine;
using Countersteer.Game;
using Countersteer.Vehicles;

namespace Countersteer.Testing;

/// <summary>
/// Runs career drift levels to their end screen with the <see cref="KeyboardDriver"/> (varied reaction delays
/// and starts) and with the <see cref="CircuitAutopilot"/>, and tabulates score, stars, spins, barrier hits
/// and rollovers per level. Each run gets a fresh host from the caller's factory, which attaches the content
/// and the advertising SDK the level scenes expect.
/// </summary>
public sealed class LevelTrials
{
    /// <summary>The worlds' table as the menu's career object carries it.</summary>
    public static readonly (string prefix, int levels, string scene)[] Worlds =
        { ("winter", 8, "WinterScene"), ("desert", 8, "DesertScene"), ("mountain", 8, "MountainScene") };

    private readonly Func<EngineHost> _newHost;

    /// <summary>Game seconds a run may take before it counts as not finished.</summary>
    public float timeLimit = 420f;
    /// <summary>When set, gets a line on the car and the keys every half second of a run.</summary>
    public Action<string>? trace;

    public LevelTrials(Func<EngineHost> newHost) => _newHost = newHost;

    /// <summary>One run of a level.</summary>
    public readonly record struct Run(string driver, string scene, int level, int seed, bool finished, int score, int stars,
        int spins, int barrierHits, int rollovers, float seconds)
    {
        /// <summary>Finished with at least one star, at most one spin and no rollover.</summary>
        public bool good => finished && stars >= 1 && spins <= 1 && rollovers == 0;
    }

    /// <summary>Drives a level with the keyboard driver; the seed sets its reaction delays and where it starts.</summary>
    public Run Keyboard(string scene, int level, int seed)
    {
        using var host = Start(scene, level);
        var random = new Random(seed * 7919 + level);
        Nudge(random);
        var driver = new GameObject("KeyboardDriver").AddComponent<KeyboardDriver>();
        driver.seed = seed;
        var watch = driver.gameObject.AddComponent<CarWatch>();
        var (finished, seconds) = DriveToEnd(host, () => $"keys {driver.held.steer,2} {driver.held.pedal,2} {(driver.held.handbrake ? "H" : "-")} spins {watch.spins} hits {watch.barrierHits}");
        return Result("keyboard", scene, level, seed, finished, seconds, watch.spins, watch.barrierHits, watch.rollovers);
    }

    /// <summary>Drives a level with the autopilot from the spawn; it counts the same spins, hits and rollovers.</summary>
    public Run Autopilot(string scene, int level)
    {
        using var host = Start(scene, level);
        new GameObject("Autopilot").AddComponent<CircuitAutopilot>();
        var watch = new GameObject("Watch").AddComponent<CarWatch>();
        var (finished, seconds) = DriveToEnd(host, () => $"spins {watch.spins} hits {watch.barrierHits}");
        return Result("autopilot", scene, level, 0, finished, seconds, watch.spins, watch.barrierHits, watch.rollovers);
    }

    private EngineHost Start(string scene, int level)
    {
        var host = _newHost();
        var career = new GameObject("CareerManager").AddComponent<CareerManager>();
        career.WorldsPrefsIds = Worlds.Select(w => w.prefix).ToArray();
        career.WorldsLevelsNumber = Worlds.Select(w => w.levels).ToArray();
        career.WorldsSceneName = Worlds.Select(w => w.scene).ToArray();
        host.Step();
        ProfileStore.SetInt(PlayerProfile.FreeRoam, 0);
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, level);
        host.LoadScene(scene);
        host.RunFrames(2);
        if (VehiclePhysics.ActiveCar is null) throw new InvalidOperationException($"{scene} level {level + 1} spawned no player car.");
        return host;
    }

    /// <summary>Starts a little off the spawn: up to 1.5 m sideways and 8° turned.</summary>
    private static void Nudge(Random random)
    {
        var car = VehiclePhysics.ActiveCar!;
        var body = car.rigidbody;
        if (body is null) return;
        float side = ((float)random.NextDouble() * 2f - 1f) * 1.5f;
        float turn = ((float)random.NextDouble() * 2f - 1f) * 8f * (MathF.PI / 180f);
        body.position += car.transform.right * side;
        body.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * body.rotation;
    }

    private (bool finished, float seconds) DriveToEnd(EngineHost host, Func<string> state)
    {
        var end = host.FindByPath("UiDriftLevels/End") ?? throw new InvalidOperationException("The level has no UiDriftLevels/End.");
        float start = host.Time.time, traced = -1f;
        while (!end.activeSelf && host.Time.time - start < timeLimit)
        {
            host.Step();
            if (trace is null || host.Time.time - traced < 0.5f) continue;
            traced = host.Time.time;
            var car = VehiclePhysics.ActiveCar!;
            var p = car.transform.position;
            trace(string.Create(CultureInfo.InvariantCulture,
                $"{host.Time.time - start,6:0.0}s at ({p.X,6:0.0} {p.Z,6:0.0}) {car.speed,5:0} km/h drift {car.driftAngle,5:0}° {(car.isDrifting ? "D" : "-")} up {car.transform.up.Y,5:0.00} lap {CheckPointsCircuit.Instance?.CurrentLap} score {DriftScoreManager.Instance.totalScore:0} {state()}"));
        }
        return (end.activeSelf, host.Time.time - start);
    }

    private static Run Result(string driver, string scene, int level, int seed, bool finished, float seconds, int spins, int hits, int rollovers)
    {
        float total = DriftScoreManager.Instance.totalScore;
        var circuit = CheckPointsCircuit.Instance;
        int stars = finished && circuit is not null ? EndDriftLevels.StarsFor(total, circuit) : 0;
        return new Run(driver, scene, level, seed, finished, (int)total, stars, spins, hits, rollovers, seconds);
    }

    /// <summary>A table of runs grouped by driver and level: every run's figures, then the level's summary line.</summary>
    public static string Table(IEnumerable<Run> runs)
    {
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.AppendLine("driver     level        run  end   score stars spins hits rolls  secs");
        foreach (var group in runs.GroupBy(r => (r.driver, r.scene, r.level)))
        {
            string name = $"{group.Key.scene.Replace("Scene", "", StringComparison.Ordinal)} {group.Key.level + 1}";
            foreach (var r in group)
                sb.AppendLine(string.Format(c, "{0,-10} {1,-12} {2,3}  {3,-4} {4,6} {5,5} {6,5} {7,4} {8,5} {9,5:0}",
                    r.driver, name, r.seed, r.finished ? "yes" : "no", r.score, r.stars, r.spins, r.barrierHits, r.rollovers, r.seconds));
            var list = group.ToList();
            sb.AppendLine(string.Format(c, "{0,-10} {1,-12} good {2}/{3}, finished {4}/{3}, stars {5}, mean score {6:0}, spins {7}, hits {8}, rollovers {9}",
                group.Key.driver, name, list.Count(r => r.good), list.Count, list.Count(r => r.finished),
                string.Join(" ", list.Select(r => r.stars)), list.Average(r => r.score), list.Sum(r => r.spins),
                list.Sum(r => r.barrierHits), list.Sum(r => r.rollovers)));
        }
        return sb.ToString();
    }
}
