using System.Diagnostics;
using Countersteer.ProfileCrashChild;
using Xunit.Abstractions;

namespace Countersteer.Engine.Tests;

public sealed class ProfileCrashTests : IDisposable
{
    // Kills run in a few lanes at once, each lane on its own profile folder, to keep the test short.
    private const int Lanes = 4;
    private const int KillsPerLane = 6;
    private readonly string _root = Directory.CreateTempSubdirectory("countersteer-crash-").FullName;
    private readonly ITestOutputHelper _output;

    public ProfileCrashTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>Saves run off the main loop; a crash may lose the changes of this long before it, never more.</summary>
    private static readonly TimeSpan LossBound = TimeSpan.FromMilliseconds(100);

    [Fact]
    public void KilledAnyTimeTheStoreIsWholeAndLosesAtMostTheLast100Milliseconds()
    {
        int seed = Environment.TickCount;
        int midWrite = 0, frames = 0;
        Parallel.For(0, Lanes, lane =>
        {
            var dir = Directory.CreateDirectory(Path.Combine(_root, $"lane {lane}")).FullName;
            var random = new Random(seed + lane);
            int stored = 0;
            for (int kill = 0; kill < KillsPerLane; kill++)
            {
                var (lastCompleted, completedBeforeBound) = RunAndKill(dir, random.Next(5, 400));
                string where = $"lane {lane}, kill {kill + 1} (seed {seed})";
                if (File.Exists(Path.Combine(dir, "profile.json.tmp"))) Interlocked.Increment(ref midWrite);

                var log = new Log();
                var store = ProfileFile.Open(dir, log);
                Assert.True(log.Lines.Count == 0, $"{where}: {string.Join(" | ", log.Lines)}");
                Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));
                int frame = store.GetInt(ProfileWriter.FrameKey);
                // Every frame completed 100 ms before the kill has landed; nothing newer than the frame under way.
                Assert.True(frame >= Math.Max(completedBeforeBound, stored) && frame <= lastCompleted + 1,
                    $"{where}: store holds frame {frame}; the child completed frame {completedBeforeBound} 100 ms before the kill and {lastCompleted} in all");
                // Killed before its first save landed: nothing at all, never a part.
                var expected = frame == 0 ? new Dictionary<string, object>() : ProfileWriter.Expected(frame).ToDictionary(e => e.key, e => e.value);
                Assert.Equal(expected, store.Snapshot());
                Interlocked.Add(ref frames, frame - stored);
                stored = frame;
            }
        });
        _output.WriteLine($"{Lanes * KillsPerLane} kills, {midWrite} left a half-written temporary file, {frames} frames written (seed {seed})");
    }

    /// <summary>
    /// Starts the child on the profile folder, kills it with SIGKILL after it has run a while; returns the last frame
    /// it reported complete and the last it completed <see cref="LossBound"/> before the kill.
    /// </summary>
    private static (int last, int beforeBound) RunAndKill(string dir, int runMilliseconds)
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
        int last = -1;
        var reported = new List<(int frame, long at)>();
        long killedAt = long.MaxValue;
        var firstFrame = new ManualResetEventSlim();
        var errors = new List<string>();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            var parts = e.Data.Split(' ');
            int frame = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            lock (reported) reported.Add((frame, long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)));
            Volatile.Write(ref last, frame);
            firstFrame.Set();
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            Assert.True(firstFrame.Wait(TimeSpan.FromSeconds(30)), "the child completed no frame: " + string.Join(" | ", errors));
            Thread.Sleep(runMilliseconds);
        }
        finally
        {
            killedAt = Stopwatch.GetTimestamp();
            child.Kill(); // SIGKILL: no handler, no flush, no finally
            child.WaitForExit();
        }
        lock (errors) Assert.Empty(errors);
        long bound = killedAt - (long)(LossBound.TotalSeconds * Stopwatch.Frequency);
        int beforeBound;
        lock (reported) beforeBound = reported.Where(r => r.at <= bound).Select(r => r.frame).DefaultIfEmpty(0).Max();
        return (Volatile.Read(ref last), beforeBound);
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
