using System.Numerics;

namespace Countersteer.Engine.Tests.Physics;

/// <summary>Physics steps in the middle of play make nothing new, even for what only happens once a while in.</summary>
public class StepAllocationTests
{
    /// <summary>Runs on a thread of its own, so nothing made per thread by earlier tests is there already.</summary>
    private static long AllocatedOnFreshThread(Func<long> work)
    {
        long bytes = -1;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { bytes = work(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw failure;
        return bytes;
    }

    /// <summary>Worlds each run on a fresh thread, so what a world or a thread makes for itself shows in every one.</summary>
    private const int Worlds = 6;

    /// <summary>
    /// Runs the same scene in <see cref="Worlds"/> fresh worlds: a step that allocates for a rare event (lazily, on
    /// its first time) does so in every world, where the runtime's own one-off work lands in one or two.
    /// </summary>
    private static void AssertNoWorldAllocates(Func<long> measured)
    {
        var allocating = new List<string>();
        for (int world = 0; world < Worlds; world++)
            if (AllocatedOnFreshThread(measured) is var bytes and not 0) allocating.Add($"world {world}: {bytes} B");
        Assert.True(RepeatedAllocation.Repeats(allocating, Worlds) is null, RepeatedAllocation.Repeats(allocating, Worlds));
    }

    [Fact]
    public void AFastBoxSinkingDeepIntoTheGroundAllocatesNothing()
    {
        AssertNoWorldAllocates(() =>
        {
            using var host = Scenery.Host();
            Scenery.Ground();
            // The crate first rests on the ground, so the first contact's one-off work is done before the count.
            var crate = Scenery.Body("Crate", new Vector3(0, 0.499f, 0), gravity: false);
            crate.gameObject.AddComponent<BoxCollider>();
            host.RunFrames(10);
            Assert.True(PhysicsWorld.WaitForContactWarmup(TimeSpan.FromSeconds(60)));
            crate.velocity = new Vector3(0, 10, 0);
            host.RunFrames(30);
            // 40 m/s covers 0.8 m a step: the crate comes down half sunk into the ground.
            long before = GC.GetAllocatedBytesForCurrentThread();
            crate.velocity = new Vector3(0, -40, 0);
            host.RunFrames(20);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(crate.transform.position.Y < 1f, $"the crate should have come down, it is at {crate.transform.position.Y}");
            return made;
        });
    }

    [Fact]
    public void HundredsOfBodiesFallingAsleepTogetherAllocateNothing()
    {
        AssertNoWorldAllocates(() =>
        {
            using var host = Scenery.Host();
            for (int i = 0; i < 400; i++) Scenery.Box($"Post {i}", new Vector3(i % 20 * 3, 0.5f, i / 20 * 3), Vector3.One);
            host.RunFrames(5);
            Assert.True(PhysicsWorld.WaitForContactWarmup(TimeSpan.FromSeconds(60)));
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunSeconds(4f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
    }
}
