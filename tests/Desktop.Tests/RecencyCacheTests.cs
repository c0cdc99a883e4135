/*
 * Runs a string-keyed cache of disposable values through a small subclass that counts builds. Time
 * is measured in EndFrame calls, so the tests simulate it by using some keys, ending the frame and
 * repeating. Waiting times are computed from KeepUnusedFrames and SweepFrames, so they follow
 * those constants. Disposal is seen through a flag on each value.
 */
namespace Countersteer.Desktop.Tests;

public class RecencyCacheTests
{
    private sealed class Made(string key) : IDisposable
    {
        public readonly string key = key;
        public bool disposed;
        public void Dispose() => disposed = true;
    }

    private sealed class Cache(int kept) : RecencyCache<string, Made>(kept)
    {
        public int builds;
        public Made Use(string key, int version = 0) => Get(key, version);
        protected override Made Build(string key)
        {
            builds++;
            return new Made(key);
        }
    }

    /// <summary>
    /// Uses the given keys in each frame before ending it, so a key left out of the list grows
    /// older by one frame per round.
    /// </summary>
    private static void Frames(Cache cache, int frames, params string[] used)
    {
        for (int i = 0; i < frames; i++)
        {
            foreach (var key in used) cache.Use(key);
            cache.EndFrame();
        }
    }

    [Fact]
    public void AValueIsBuiltOnceAndAgainOnlyWhenItsVersionChanges()
    {
        var cache = new Cache(kept: 4);
        var first = cache.Use("gate");
        Assert.Same(first, cache.Use("gate"));
        var second = cache.Use("gate", version: 1);
        Assert.NotSame(first, second);
        Assert.True(first.disposed);
        Assert.Equal(2, cache.builds);
    }

    [Theory]
    // held, kept: long-unused values go only when the cache holds more than it keeps.
    [InlineData(3, 4, false)]
    [InlineData(4, 4, false)]
    [InlineData(5, 4, true)]
    public void LongUnusedValuesGoOnlyPastTheKeptNumber(int held, int kept, bool dropped)
    {
        var cache = new Cache(kept);
        var gate = cache.Use("gate");
        // With "gate" these make exactly the held number: held 5 gives "cone 1" to "cone 4".
        var others = Enumerable.Range(1, held - 1).Select(i => $"cone {i}").ToArray();
        // Only the cones are used here, so "gate" ages past the limit. The two extra sweep
        // intervals leave time for a sweep to find it.
        Frames(cache, RecencyCache<string, Made>.KeepUnusedFrames + 2 * RecencyCache<string, Made>.SweepFrames, others);

        Assert.Equal(dropped, gate.disposed);
        Assert.Equal(dropped ? held - 1 : held, cache.Count);
        // Read before "gate" is used again, because that use builds a new value if the old one was
        // dropped.
        int builds = cache.builds;
        Assert.Equal(dropped, !ReferenceEquals(gate, cache.Use("gate")));
        Assert.Equal(dropped ? builds + 1 : builds, cache.builds);
    }

    [Fact]
    public void WhatOnlyAnEarlierSceneUsedGoesAfterAWhileHoweverFewValuesThereAre()
    {
        // Two values against 128 kept: the count alone cannot cause a drop, so the scene change
        // must.
        var cache = new Cache(kept: 128);
        var road = cache.Use("lane markings");
        var shared = cache.Use("cube");
        Frames(cache, 10, "lane markings", "cube");
        cache.SceneChanged();
        Frames(cache, RecencyCache<string, Made>.KeepUnusedFrames / 2, "cube");
        Assert.False(road.disposed, "a value of the last scene stays a while, in case it comes back");
        Frames(cache, RecencyCache<string, Made>.KeepUnusedFrames + 2 * RecencyCache<string, Made>.SweepFrames, "cube");

        Assert.True(road.disposed);
        Assert.False(shared.disposed, "what the new scene uses stays");
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void ValuesInUseStayHoweverManyThereAre()
    {
        var cache = new Cache(kept: 1);
        var used = new[] { "a", "b", "c" };
        // All three keys are used in each frame, so none may go although only one is kept; a build
        // count of 3 shows no value was dropped and rebuilt.
        Frames(cache, RecencyCache<string, Made>.KeepUnusedFrames * 2, used);
        Assert.Equal(3, cache.Count);
        Assert.Equal(3, cache.builds);
    }

    [Fact]
    public void DisposingTheCacheDisposesEveryValue()
    {
        var cache = new Cache(kept: 4);
        var made = new[] { cache.Use("a"), cache.Use("b") };
        cache.Dispose();
        Assert.All(made, m => Assert.True(m.disposed));
        Assert.Equal(0, cache.Count);
    }
}
