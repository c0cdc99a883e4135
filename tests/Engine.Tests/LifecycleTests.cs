/*
 * Checks the order and timing of Awake, OnEnable, Start, OnDisable and OnDestroy as objects are
 * built, activated, disabled and destroyed. Probes write each call to the journal as "name.Call",
 * and the tests compare those lines. Two tests load the scene from RegisterScene, where creation
 * waits until the builder has finished; the others create objects directly in a running host,
 * where creation happens inside the call that makes or activates them.
 */
namespace Countersteer.Engine.Tests;

public class LifecycleTests
{
    /// <summary>A scene of A (child A1), B and an inactive D (child D1); A's creation step looks for objects made after it.</summary>
    private static void RegisterScene(EngineHost host)
    {
        host.Scenes.Register("S", _ =>
        {
            var a = new GameObject("A").AddComponent<Probe>();
            a.awake = () => a.Note($"sees B:{GameObject.Find("B") is not null} D1:{a.transform.root.Find("A1") is not null}");
            new GameObject("A1").transform.SetParent(a.transform, false);
            a.transform.Find("A1")!.gameObject.AddComponent<Probe>();
            new GameObject("B").AddComponent<Probe>();
            var d = new GameObject("D");
            d.AddComponent<Probe>();
            // Deactivating D after adding its probe is early enough here, because creation is held
            // back while the scene is built. In a running host AddComponent would already have run
            // Awake.
            d.SetActive(false);
            var d1 = new GameObject("D1");
            d1.transform.SetParent(d.transform, false);
            d1.AddComponent<Probe>();
        });
    }

    [Fact]
    public void SceneLoadInstancesEverythingBeforeCreationAndEnablesEverythingBeforeFirstFrame()
    {
        using var host = TestHost.Create();
        RegisterScene(host);
        var j = host.Journal();
        host.LoadScene("S");

        Assert.Equal("A.sees B:True D1:True", j.Lines[1]);
        var firstStart = j.Lines.FindIndex(l => l.EndsWith(".Start"));
        // FindIndex gives -1 when nothing matches, so this proves both that a Start came and that
        // something came before it.
        Assert.True(firstStart > 0);
        Assert.All(j.Lines.Take(firstStart), l => Assert.DoesNotContain(".Start", l));
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A1.Awake", "A1.OnEnable", "B.Awake", "B.OnEnable" },
            j.Lines.Take(firstStart).Where(l => !l.Contains("sees")));
        Assert.Equal(new[] { "A.Start", "A1.Start", "B.Start" }, j.Lines.Where(l => l.EndsWith(".Start")));
        Assert.DoesNotContain(j.Lines, l => l.StartsWith("D"));
    }

    [Fact]
    public void InactiveObjectsGetCreationAndEnableAtFirstActivationInsideTheCall()
    {
        using var host = TestHost.Create();
        RegisterScene(host);
        var j = host.Journal();
        host.LoadScene("S");
        host.RunFrames(3);
        Assert.DoesNotContain(j.Lines, l => l.StartsWith("D"));

        var d = host.FindByPath("D")!;
        // The journal is marked rather than cleared, because the totals at the end of the test
        // count from the load onwards.
        int before = j.Lines.Count;
        d.SetActive(true);
        Assert.Equal(new[] { "D.Awake", "D.OnEnable", "D1.Awake", "D1.OnEnable" }, j.Lines.Skip(before));
        host.Step();
        Assert.Equal(new[] { "D.Start", "D1.Start" }, j.Lines.Where(l => l.StartsWith("D") && l.EndsWith("Start")));

        // Later activations only enable again: no second creation or first-frame call.
        d.SetActive(false);
        d.SetActive(true);
        host.Step();
        // D was activated twice, so it has two enables but one Awake and one Start; D1 was
        // disabled once, through its parent.
        Assert.Equal(new[] { 1, 1, 2, 1 }, new[] { j.Count("D.Awake"), j.Count("D.Start"), j.Count("D.OnEnable"), j.Count("D1.OnDisable") });
    }

    [Fact]
    public void AChildOfAnInactiveParentWaitsForTheParent()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = TestHost.Spawn("C", parent: parent.transform);
        Assert.False(child.gameObject.activeInHierarchy);
        // activeSelf is the object's own flag and stays true; activeInHierarchy also needs the
        // parents to be active.
        Assert.True(child.gameObject.activeSelf);
        Assert.Empty(j.Lines);
        parent.SetActive(true);
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, j.Lines);
        j.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "C.OnDisable" }, j.Lines);
    }

    [Fact]
    public void AddComponentRunsCreationInsideTheCallAndRemovingRunsTheDestroyStep()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var go = new GameObject("x");
        var p = go.AddComponent<Probe>();
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, j.Lines);
        host.Step();
        j.Clear();
        // Destroy is deferred: the component can still be found and gets one more frame of calls,
        // then OnDisable and OnDestroy close that frame.
        EngineObject.Destroy(p);
        Assert.NotNull(go.GetComponent<Probe>());
        host.Step();
        // FixedUpdate lines are left out because the number of fixed steps in a frame depends on
        // the frame time.
        Assert.Equal(new[] { "x.Update", "x.LateUpdate", "x.OnGUI:Layout", "x.OnGUI:Repaint", "x.OnDisable", "x.OnDestroy" },
            j.Lines.Where(l => l != "x.FixedUpdate"));
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go.activeInHierarchy);
        // The variable still holds a reference, so this passes through the engine's own equality,
        // which treats a destroyed object as null. A pattern test such as "is null" would not see
        // that.
        Assert.True(p == null);
    }

    [Fact]
    public void DisabledBehaviourGetsNoFrameCallsAndNoFirstFrameCallUntilEnabled()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        // Spawn runs this callback before the creation calls. The probe is therefore disabled in
        // time to miss OnEnable, yet Awake still runs, since it depends on the object being
        // active.
        var p = TestHost.Spawn("x", q => q.enabled = false);
        host.RunFrames(2);
        Assert.Equal(new[] { "x.Awake" }, j.Lines);
        Assert.False(p.isActiveAndEnabled);

        p.enabled = true;
        // No step lies between the assignment and this check, so the handler must run inside the
        // property setter. The same holds for disabling below.
        Assert.Equal("x.OnEnable", j.Lines[^1]);
        host.Step();
        Assert.Equal(1, j.Count("x.Start"));
        Assert.Equal(1, j.Count("x.Update"));

        p.enabled = false;
        Assert.Equal("x.OnDisable", j.Lines[^1]);
        j.Clear();
        host.RunFrames(2);
        Assert.Empty(j.Lines);
    }

    [Fact]
    public void ActivationInsideAnEnableHandlerIsHonoured()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        GameObject? other = null;
        other = new GameObject("o");
        other.SetActive(false);
        other.AddComponent<Probe>();
        // The inner object is created in full inside the outer handler. Its lines follow
        // "x.OnEnable" because the probe writes that line before running the hook.
        var p = TestHost.Spawn("x", q => q.onEnable = () => other.SetActive(true));
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "o.Awake", "o.OnEnable" }, j.Lines);

        // Deactivating itself from its own creation step: no enable call follows.
        j.Clear();
        // As the object was never enabled, there is no OnDisable line either.
        TestHost.Spawn("self", q => q.awake = () => q.gameObject.SetActive(false));
        Assert.Equal(new[] { "self.Awake" }, j.Lines);
    }

    [Fact]
    public void PauseAndFocusReachLiveBehavioursOnly()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        TestHost.Spawn("on");
        var off = TestHost.Spawn("off");
        off.gameObject.SetActive(false);
        var disabled = TestHost.Spawn("disabled");
        disabled.enabled = false;
        host.Step();
        // Drops the creation and frame lines, so what remains comes from the two raised events.
        j.Clear();
        host.RaisePause(true);
        host.RaiseFocus(false);
        Assert.Equal(new[] { "on.Pause:True", "on.Focus:False" }, j.Lines);
    }
}
