/*
 * Opens one profile folder from two games and checks that the one that came first alone saves to
 * it. Two tests run both hosts in this process; the third starts a child process, waits until it
 * has saved, and kills it to see the folder become free. A host that comes second loads what is on
 * disk, changes its own copy in memory and shows the InUse notice. Reopening the folder afterwards
 * shows whose progress was kept.
 */
using System.Diagnostics;

namespace Countersteer.Engine.Tests;

/// <summary>One game at a time owns a profile folder; any other plays on a copy, saves nothing and says so.</summary>
public sealed class ProfileOwnershipTests : IDisposable
{
    private const string InUse = "Progress is not being saved: another game is using this profile folder. To play with progress of its own, start this game with --profile and a folder of its own.";
    private readonly string _dir = Directory.CreateTempSubdirectory("countersteer-owner-").FullName;
    private string ProfilePath => Path.Combine(_dir, "profile.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private EngineHost HostOnDisk()
    {
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ProfileDirectory = _dir });
        host.AddService(new Journal());
        return host;
    }

    private static void AddMoney(EngineHost host, int each)
    {
        // GameObject and ProfileStore are used without naming a host, so the host has to be made
        // current before the component is created.
        host.MakeCurrent();
        new GameObject("earner").AddComponent<Probe>().update = () => ProfileStore.SetInt("money", ProfileStore.GetInt("money") + each);
    }

    [Fact]
    public void ASecondGameOnTheFolderPlaysOnACopySavesNothingAndSaysSoNamingTheProfileOption()
    {
        var first = HostOnDisk();
        first.Profile.SetInt("money", 1000);
        first.Step();
        // The save has to be on disk before the second host opens the folder, or it might not find
        // the 1000.
        first.Profile.WaitForSave();
        AddMoney(first, 1);

        var second = HostOnDisk();
        Assert.False(second.Profile.OwnsFolder);
        Assert.Equal(1000, second.Profile.GetInt("money")); // the first's progress, as it stood
        AddMoney(second, 1000);
        // Stepping the hosts in turn would expose progress leaking between them. The first ends at
        // 1000 + 300 × 1 = 1300, the second at 1000 + 300 × 1000 = 301000.
        for (int i = 0; i < 300; i++)
        {
            first.Step();
            second.Step();
        }
        Assert.Equal(InUse, second.Notices.Current);
        var error = Assert.Single(second.Log.TextsAt(LogLevel.Error));
        Assert.Equal($"Profile folder '{_dir}' is in use by another game: this game plays on a copy of its progress and saves nothing. To play with progress of its own, start it with --profile and a folder of its own.", error);
        Assert.Equal(301_000, second.Profile.GetInt("money"));
        second.Dispose();
        first.Dispose();

        Assert.Empty(first.Log.TextsAt(LogLevel.Error));
        Assert.Null(first.Notices.Current);
        // Both hosts are disposed by now, so this open can own the folder; 1300 is the first
        // game's total.
        using var after = ProfileFile.Open(_dir, new Log());
        Assert.True(after.OwnsFolder);
        Assert.Equal(1300, after.GetInt("money"));
        Assert.Empty(Directory.GetFiles(_dir, "profile.json.tmp*"));
    }

    [Fact]
    public void ASecondGameLeavesADamagedFileToTheOwner()
    {
        File.WriteAllText(ProfilePath, "{\"version\": 1, \"entries\": [{\"key\": \"money\", \"type\": \"int\", \"value\": 5}, 17]}");
        using var first = HostOnDisk();
        var kept = Assert.Single(Directory.GetFiles(_dir, "profile.json.unreadable-*"));
        // The owner has already kept its copy of the earlier damage. New garbage shows whether the
        // second game would move or copy a file it does not own.
        File.WriteAllText(ProfilePath, "garbage");
        using var second = HostOnDisk();
        Assert.Equal(0, second.Profile.Count);
        Assert.Equal("garbage", File.ReadAllText(ProfilePath));
        Assert.Equal([kept], Directory.GetFiles(_dir, "profile.json.unreadable-*"));
        second.Step();
        Assert.Equal(InUse, second.Notices.Current);
    }

    [Fact]
    public void AGameInAnotherProcessOwnsTheFolderUntilItEnds()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // DOTNET_HOST_PATH is preferred when it points to an existing file; otherwise dotnet is
        // looked up on the path.
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) start.FileName = host;
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ProfileCrashChild.dll"));
        start.ArgumentList.Add(_dir);
        using var child = new Process { StartInfo = start };
        var landed = new ManualResetEventSlim();
        // Output arrives on another thread, hence the event. A second field other than 0 is taken
        // as the sign of a landed save, so lines need at least two fields separated by spaces.
        child.OutputDataReceived += (_, e) => { if (e.Data is { } line && line.Split(' ')[1] != "0") landed.Set(); };
        child.Start();
        child.BeginOutputReadLine();
        int childFrame;
        try
        {
            Assert.True(landed.Wait(TimeSpan.FromSeconds(60)), "the other process saved nothing");
            using var second = HostOnDisk();
            Assert.False(second.Profile.OwnsFolder);
            childFrame = second.Profile.GetInt(Countersteer.ProfileCrashChild.ProfileWriter.FrameKey);
            Assert.True(childFrame > 0);
            // If this -1 were saved, the last assertion of the test could read it back and fail.
            second.Profile.SetInt("frame", -1);
            second.RunFrames(10);
            second.Dispose();
            // The process id limits the check to this process, since the child may be writing a
            // temporary file of its own.
            Assert.Empty(Directory.GetFiles(_dir, $"profile.json.tmp-{Environment.ProcessId}"));
        }
        finally
        {
            child.Kill();
            // Waiting matters: the folder can be reopened as owner, and later deleted, once the
            // process is really gone.
            child.WaitForExit();
        }
        // The other process's end lets go of the folder, whatever way it ends.
        using var after = ProfileFile.Open(_dir, new Log());
        Assert.True(after.OwnsFolder);
        // The child may have saved further frames before it was killed, so the value can be higher
        // than the one seen earlier.
        Assert.True(after.GetInt("frame") >= childFrame);
    }
}
