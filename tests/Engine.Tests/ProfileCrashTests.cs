using System.Diagnostics;
using Countersteer.ProfileCrashChild;
using Xunit.Abstractions;

namespace Countersteer.Engine.Tests;

/// <summary>
/// Kills a game that saves every frame at random moments. What the code controls is checked, not how much CPU the
/// machine gives it: after every kill the store is whole and holds at least every save the child saw land, and
/// saves keep landing while the child runs.
/// </summary>
public sealed class ProfileCrashTests : IDisposable
{
    // Kills run in a few lanes at once, each lane on its own profile folder, to keep the test short.
    private const int Lanes = 4;
    private const int KillsPerLane = 6;
    /// <summary>Far beyond any save on any machine: a child that lands no new save in this long has a saver that is stuck.</summary>
    private static readonly TimeSpan Stuck = TimeSpan.FromSeconds(60);
    private readonly string _root = Directory.CreateTempSubdirectory("countersteer-crash-").FullName;
    private readonly ITestOutputHelper _output;

    public ProfileCrashTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void KilledAnyTimeTheStoreIsWholeAndHoldsEverySaveThatHadLanded()
    {
        int seed = Environment.TickCount;
        int midWrite = 0, frames = 0, beyondDurable = 0;
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            var dir = Directory.CreateDirectory(Path.Combine(_root, $"lane {lane}")).FullName;
            var random = new Random(seed + lane);
            int stored = 0;
            for (int kill = 0; kill < KillsPerLane; kill++)
            {
                string where = $"lane {lane}, kill {kill + 1} (seed {seed})";
                var run = RunAndKill(dir, stored, random.Next(0, 300), where);
                if (Directory.GetFiles(dir, "profile.json.tmp*").Length > 0) Interlocked.Increment(ref midWrite);

                var log = new Log();
                int frame;
                using (var store = ProfileFile.Open(dir, log))
                {
                    Assert.True(log.Lines.Count == 0, $"{where}: {string.Join(" | ", log.Lines)}");
                    Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));
                    frame = store.GetInt(ProfileWriter.FrameKey);
                    // Every save the child saw land is there; nothing newer than the frame under way.
                    Assert.True(frame >= run.durable && frame <= run.last + 1,
                        $"{where}: store holds frame {frame}; the child had seen frame {run.durable} land and completed {run.last}");
                    // Whole: exactly one frame's key set, never a mix.
                    Assert.Equal(ProfileWriter.Expected(frame).ToDictionary(e => e.key, e => e.value), store.Snapshot());
                }
                if (frame > run.durable) Interlocked.Increment(ref beyondDurable);
                Interlocked.Add(ref frames, frame - stored);
                stored = frame;
            }
        });
        _output.WriteLine($"{Lanes * KillsPerLane} kills, {midWrite} left a half-written temporary file, {beyondDurable} found a save that landed after the child's last mark, {frames} frames written (seed {seed})");
    }

    /// <summary>
    /// Starts the child on the profile folder, waits until it has seen a save newer than <paramref name="stored"/>
    /// land (the saver moves on while the game runs), lets it run <paramref name="thenMilliseconds"/> more and kills
    /// it with SIGKILL; returns the last frame it completed and the newest frame it had seen land.
    /// </summary>
    private static (int last, int durable) RunAndKill(string dir, int stored, int thenMilliseconds, string where)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ProfileCrashChild.dll"));
        start.ArgumentList.Add(dir);
        using var child = new Process { StartInfo = start };
        int last = -1, durable = 0;
        var advanced = new ManualResetEventSlim();
        var errors = new List<string>();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            var parts = e.Data.Split(' ');
            int frame = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            int landed = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            Volatile.Write(ref last, frame);
            Volatile.Write(ref durable, landed);
            if (landed > stored) advanced.Set();
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        bool moved;
        try
        {
            moved = advanced.Wait(Stuck);
            if (moved) Thread.Sleep(thenMilliseconds);
        }
        finally
        {
            child.Kill(); // SIGKILL: no handler, no flush, no finally
            child.WaitForExit();
        }
        lock (errors) Assert.Empty(errors);
        Assert.True(moved, $"{where}: no save newer than frame {stored} landed in {Stuck.TotalSeconds} s; the child completed frame {last}");
        return (Volatile.Read(ref last), Volatile.Read(ref durable));
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
