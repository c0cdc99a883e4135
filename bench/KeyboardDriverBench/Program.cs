using System.Collections.Concurrent;
using Countersteer.AdsSdk;
using Countersteer.Engine;
using Countersteer.Testing;

namespace Countersteer.Bench;

/// <summary>
/// How a keyboard player fares on the first level of each world with the drift preset: ten runs per level of
/// the keyboard driver (varied reaction delays and starts) beside one run of the autopilot, headless.
/// dotnet run -c Release --project bench/KeyboardDriverBench [-- --runs N] [--levels WinterScene:0,...] [--parallel N] [--no-autopilot] [--trace SEED]
/// </summary>
public static class Program
{
    private const string Usage = "usage: KeyboardDriverBench [--runs N] [--levels SCENE:LEVEL,...] [--parallel N] [--no-autopilot] [--trace SEED]";

    public static int Main(string[] args)
    {
        // One run at a time by default: runs on parallel hosts are faster but do not repeat exactly.
        int runs = 10, parallel = 1;
        bool autopilot = true;
        int traceSeed = -1;
        var levels = new List<(string scene, int level)> { ("WinterScene", 0), ("DesertScene", 0), ("MountainScene", 0) };
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--runs" when int.TryParse(Next(), out var r) && r > 0: runs = r; break;
                case "--parallel" when int.TryParse(Next(), out var p) && p > 0: parallel = p; break;
                case "--no-autopilot": autopilot = false; break;
                case "--trace" when int.TryParse(Next(), out var t): traceSeed = t; break;
                case "--levels":
                    levels.Clear();
                    foreach (var item in (Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var parts = item.Split(':');
                        if (parts.Length != 2 || !int.TryParse(parts[1], out var l) || l < 1)
                        {
                            Console.Error.WriteLine($"'{item}' is not SCENE:LEVEL with levels from 1.");
                            return 2;
                        }
                        levels.Add((parts[0], l - 1));
                    }
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        var trials = new LevelTrials(NewHost);
        if (traceSeed >= 0)
        {
            // One run, told as it goes (seed 0 is the autopilot).
            var (scene, level) = levels[0];
            trials.trace = Console.WriteLine;
            var run = traceSeed == 0 ? trials.Autopilot(scene, level) : trials.Keyboard(scene, level, traceSeed);
            Console.Write(LevelTrials.Table(new[] { run }));
            return 0;
        }
        var jobs = new List<(string scene, int level, int seed)>();
        foreach (var (scene, level) in levels)
        {
            if (autopilot) jobs.Add((scene, level, 0));
            for (int seed = 1; seed <= runs; seed++) jobs.Add((scene, level, seed));
        }
        var results = new ConcurrentDictionary<int, LevelTrials.Run>();
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            var (scene, level, seed) = jobs[i];
            results[i] = seed == 0 ? trials.Autopilot(scene, level) : trials.Keyboard(scene, level, seed);
        });
        var all = Enumerable.Range(0, jobs.Count).Select(i => results[i]).ToList();
        Console.Write(LevelTrials.Table(all));
        // A keyboard player must be able to drive every world's first level with the drift preset the level starts with.
        foreach (var level in all.Where(r => r.driver == "keyboard").GroupBy(r => (r.scene, r.level)))
        {
            int good = level.Count(r => r.good), count = level.Count();
            int need = (int)Math.Ceiling(count * 0.8);
            string name = $"{level.Key.scene.Replace("Scene", "", StringComparison.Ordinal)} {level.Key.level + 1}";
            BenchReport.Result($"keyboard driver, drift preset, {name}: ≥ {need} of {count} runs finish with ≥ 1 star, ≤ 1 spin, no rollover",
                $"{good} of {count} (finished {level.Count(r => r.finished)}, spins {level.Sum(r => r.spins)}, rollovers {level.Sum(r => r.rollovers)})", good >= need);
        }
        return 0;
    }

    private static EngineHost NewHost()
    {
        // Reported as a phone, as the level scenes' advertising code expects.
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions { Seed = 1, Platform = RuntimePlatform.Android });
        ContentSetup.Attach(host);
        AdsSdkService.Attach(host, null);
        return host;
    }
}
