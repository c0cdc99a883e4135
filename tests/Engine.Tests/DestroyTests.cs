/*
 * Pins down when destroyed objects leave the scene and what their references look like afterwards.
 * Tests spawn probes in a test host, destroy them, and step the host, because Destroy takes effect
 * at a frame's end while DestroyImmediate acts within the call. The host's journal records the
 * handler calls, so its lines show both which handlers ran and in what order.
 */
namespace Countersteer.Engine.Tests;

public class DestroyTests
{
    [Fact]
    public void DestroyIsAppliedAtTheEndOfTheFrameAndChildrenStayEnumerableUntilThen()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var parent = new GameObject("parent");
        var doomed = TestHost.Spawn("doomed", parent: parent.transform);
        TestHost.Spawn("keeper", parent: parent.transform);
        var seen = new List<string>();
        TestHost.Spawn("watcher", p =>
        {
            // Destroyed during the update of frame 2 and inspected in lateUpdate of that same
            // frame, the window in which the object must still count, enumerate and compare as
            // present.
            p.update = () => { if (Time.frameCount == 2) EngineObject.Destroy(doomed.gameObject); };
            p.lateUpdate = () =>
            {
                if (Time.frameCount != 2) return;
                seen.Add($"count:{parent.transform.childCount}");
                foreach (Transform c in parent.transform) seen.Add(c.gameObject.name);
                seen.Add($"found:{parent.transform.Find("doomed") is not null}");
                seen.Add($"none:{doomed == null}");
            };
        });
        host.RunFrames(2);
        Assert.Equal(new[] { "count:2", "doomed", "keeper", "found:True", "none:False" }, seen);
        // Leaves out the enable and GUI lines, so just the teardown handlers are compared.
        Assert.Equal(new[] { "doomed.OnDisable", "doomed.OnDestroy" }, j.Lines.Where(l => l.StartsWith("doomed.On") && !l.Contains("GUI") && !l.Contains("Enable")));
        Assert.Equal(1, parent.transform.childCount);
        Assert.True(doomed == null);
        Assert.True(doomed!.gameObject == null);
    }

    [Fact]
    public void DestroyedReferencesTestAsNone()
    {
        using var host = TestHost.Create();
        var p = TestHost.Spawn("p");
        GameObject go = p.gameObject;
        var asFallback = TestHost.Spawn("fallback").gameObject;
        EngineObject.Destroy(go);
        host.Step();
        Assert.True(go == null);
        Assert.False(go != null);
        Assert.False(go);
        Assert.True(p == null);
        // Only the operators treat a destroyed object as null. Equals still sees a real reference,
        // so lookups in collections keep working after destruction.
        Assert.False(p!.Equals(null));
        Assert.True(p.Equals(p));
        Assert.Equal(p.GetHashCode(), p.GetHashCode());
        Assert.Null(go.Alive());
        // The ?? operator ignores overloaded equality and would keep a destroyed object. Alive
        // turns it into a true null first, so the fallback is taken.
        Assert.Same(asFallback, go.Alive() ?? asFallback);
        Assert.True(p!.transform == null);
        // Operators are chosen by static type, so the comparison is repeated through the base
        // type.
        EngineObject? asBase = p;
        Assert.True(asBase == null);
        Assert.True(go!.IsDestroyed);
        Assert.Null(GameObject.Find("p"));
    }

    [Fact]
    public void DestroyingAnObjectStopsItsAndItsChildrensRoutinesAndDropsTheirDelayedCalls()
    {
        using var host = TestHost.Create(frameTime: 0.25f);
        var j = host.Journal();
        var root = TestHost.Spawn("root");
        var child = TestHost.Spawn("child", parent: root.transform);
        foreach (var p in new[] { root, child })
        {
            p.StartCoroutine("Ticker");
            p.Invoke("Ping", 1f);
        }
        host.Step();
        EngineObject.Destroy(root.gameObject);
        host.Step();
        // Counted after the destroying frame, so a tick made before the destruction took effect
        // does not matter.
        int ticks = j.Lines.Count(l => l.Contains("tick"));
        // Ping was due after 1 second, or four frames of 0.25. Six frames have run by the end of
        // this call, so a surviving call would have fired.
        host.RunFrames(4);
        Assert.Equal(ticks, j.Lines.Count(l => l.Contains("tick")));
        Assert.Equal(0, j.Count("root.Ping") + j.Count("child.Ping"));
        // Disabling covers the whole tree before any destroy handler runs, parent before child in
        // both rounds.
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable", "root.OnDestroy", "child.OnDestroy" },
            j.Lines.Where(l => l.EndsWith("OnDisable") || l.EndsWith("OnDestroy")));
    }

    [Fact]
    public void TimedDestroyWaitsInGameTime()
    {
        using var host = TestHost.Create(frameTime: 0.25f);
        var p = TestHost.Spawn("p");
        EngineObject.Destroy(p.gameObject, 0.5f);
        host.Step();
        Assert.False(p == null);
        // One frame has used 0.25 of the 0.5 seconds. Four frames at scale zero add nothing, and
        // one more normal frame completes the wait.
        host.Time.timeScale = 0f;
        host.RunFrames(4);
        Assert.False(p == null);
        host.Time.timeScale = 1f;
        host.Step();
        Assert.True(p == null);
    }

    [Fact]
    public void DestroyImmediateRunsTheHandlersInsideTheCall()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var p = TestHost.Spawn("p");
        // Drops the lines from spawning, so the journal holds only what the call below causes,
        // with no frame run.
        j.Clear();
        EngineObject.DestroyImmediate(p.gameObject);
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, j.Lines);
        Assert.True(p == null);
    }

    [Fact]
    public void ObjectsNeverActivatedGetNoDestroyCall()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var go = new GameObject("asleep");
        // Deactivated before the component is added, so the probe never wakes; with no creation
        // call there must be no destroy call either.
        go.SetActive(false);
        go.AddComponent<Probe>();
        EngineObject.Destroy(go);
        host.Step();
        Assert.Empty(j.Lines);
        Assert.True(go == null);
    }
}
