using System.Text;

namespace Countersteer.Engine.Tests;

[CollectionDefinition(nameof(BusyThreadPool), DisableParallelization = true)]
public sealed class BusyThreadPool;

/// <summary>When saves start and what they cost; the store's clock and allocation counts, never the wall clock.</summary>
[Collection(nameof(BusyThreadPool))]
public sealed class ProfileSaverTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("countersteer-saver-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ASaveLandsWhileEveryThreadOfThePoolIsBusy()
    {
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ProfileDirectory = _dir });
        var release = new ManualResetEventSlim();
        var started = new ManualResetEventSlim();
        // Work that blocks (slow fetches, parses) queued ahead of the save: the pool adds a thread about twice a
        // second, so a save queued behind this much would wait for minutes.
        int blockers = Environment.ProcessorCount * 8;
        try
        {
            for (int i = 0; i < blockers; i++) ThreadPool.UnsafeQueueUserWorkItem(_ => { started.Set(); release.Wait(); }, null);
            Assert.True(started.Wait(TimeSpan.FromSeconds(30)));
            host.Profile.SetInt("money", 6000);
            host.Step();
            Assert.True(SpinWait.SpinUntil(() => host.Profile.SavesLanded == 1, TimeSpan.FromSeconds(30)), "the save waited behind the thread pool's work");
        }
        finally
        {
            release.Set();
        }
        host.Profile.WaitForSave();
        using var reopened = ProfileFile.Open(_dir, new Log());
        Assert.Equal(6000, reopened.GetInt("money"));
    }

    [Fact]
    public void EveryChangeIsHandedToTheSaverWithin100MillisecondsByTheStoresClock()
    {
        // The headless backend's clock moves 1/60 s a frame however fast the frames run.
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ProfileDirectory = _dir });
        host.AddService(new Journal());
        var random = new Random(27);
        var writer = new GameObject("writer").AddComponent<Probe>();
        writer.update = () =>
        {
            if (random.Next(4) == 0) ProfileStore.SetInt("frame", Time.frameCount);
            if (random.Next(9) == 0) ProfileStore.DeleteKey("frame");
        };
        for (int frame = 0; frame < 600; frame++)
        {
            host.Step();
            // As on a machine whose saves finish within a frame: what is left is the store's own timing.
            host.Profile.WaitForSave();
        }
        Assert.True(host.Profile.SavesStarted > 100);
        Assert.InRange(host.Profile.LongestWaitToStart, 0, 0.1);
    }

    [Fact]
    public void ASaveOfALargeProfileAllocatesAFractionOfTheFileItWrites()
    {
        var values = new List<KeyValuePair<string, object>> { new("money", 6000) };
        for (int i = 0; i < 12; i++) values.Add(new($"note {i}", new string((char)('a' + i), 1_000_000)));
        for (int i = 0; i < 20_000; i++) values.Add(new($"best {i}", i));
        var snapshot = values.ToArray();
        string path = Path.Combine(_dir, "profile.json"), tmp = path + ".tmp-test";
        Assert.Null(ProfileFileWriter.Write(path, tmp, snapshot)); // the first one pays for the code's own start

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(ProfileFileWriter.Write(path, tmp, snapshot));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long size = new FileInfo(path).Length;
        Assert.True(size > 12_000_000);
        // Building the text whole first costs two to three times the file; streamed, a few of its largest values.
        Assert.True(allocated < size / 3, $"{allocated} bytes allocated to write {size}");
        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        Assert.Null(ProfileFileReader.Read(File.ReadAllBytes(path), read, null, path).Unreadable);
        Assert.Equal(snapshot.Length, read.Count);
    }
}
