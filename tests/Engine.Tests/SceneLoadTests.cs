/*
 * Checks scene loading on a headless host: when a requested load takes effect, what is destroyed
 * or kept, how an asynchronous load reports progress and how bad requests fail. Each test starts
 * from TwoScenes, which registers build callbacks and brings up the first scene. A load asked for
 * through SceneManager is carried out by a later Step, so the tests ask, step, and then look at
 * the active scene, at GameObject.Find and at the probes' journal. While a scene is being built,
 * Awake of its objects is held back until the callback has returned; the start-up and failed-build
 * tests depend on that.
 */
using System.Collections;

namespace Countersteer.Engine.Tests;

public class SceneLoadTests
{
    /// <summary>Scenes "One" (object "old" with a probe) and "Two" (object "new" with a probe), in the build list in that order.</summary>
    private static EngineHost TwoScenes(float frameTime = 1f / 60f)
    {
        // Registering makes a scene loadable by name, while its place in BuildList gives it an
        // index, here 0 and 1. host.LoadScene brings the scene up before it returns, so a test can
        // find "old" without stepping first.
        var host = TestHost.Create(frameTime);
        host.Scenes.Register("One", _ => new GameObject("old").AddComponent<Probe>());
        host.Scenes.Register("Two", _ => new GameObject("new").AddComponent<Probe>());
        host.Scenes.BuildList.AddRange(new[] { "One", "Two" });
        host.LoadScene("One");
        return host;
    }

    [Fact]
    public void SyncLoadTakesEffectAtTheStartOfTheNextFrame()
    {
        using var host = TwoScenes();
        var j = host.Journal();
        var old = GameObject.Find("old")!.GetComponent<Probe>()!;
        var during = new List<string>();
        // The request comes from the middle of a step. The active scene is read straight after it
        // and again in LateUpdate, so an immediate swap would show in one of the two.
        old.update = () =>
        {
            SceneManager.LoadScene("Two");
            during.Add(SceneManager.GetActiveScene().name);
        };
        old.lateUpdate = () => during.Add($"{SceneManager.GetActiveScene().name} {GameObject.Find("old") is not null} {GameObject.Find("new") is not null}");
        j.Clear();
        host.Step();
        // The rest of the step still runs in the old scene.
        Assert.Equal(new[] { "One", "One True False" }, during);
        Assert.Contains("old.OnGUI:Repaint", j.Lines);
        Assert.DoesNotContain("new.Awake", j.Lines);

        j.Clear();
        host.Step();
        // The old object is disabled and destroyed before the new one wakes. No old.Update stands
        // ahead of these lines, so the swap comes before the frame's updates.
        Assert.Equal(new[] { "old.OnDisable", "old.OnDestroy", "new.Awake", "new.OnEnable", "new.Start" }, j.Lines.Take(5));
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void WhenAskedASceneReplacingTheLastCollectsBeforeItsFirstDrawAndNothingElseDoes()
    {
        using var host = TwoScenes();
        host.Step();
        host.LoadScene("Two");
        host.Step();
        Assert.Equal(0, host.Scenes.CollectionsAfterLoads);

        host.Scenes.CollectAfterLoad = true;
        // The load's first draw then fills a young generation the load did not fill.
        int countedAtDraw = -1;
        ((HeadlessBackend)host.Backend).Presenting += h => { if (countedAtDraw < 0) countedAtDraw = h.Scenes.CollectionsAfterLoads; };
        // The handler keeps the count seen at the first present, with -1 meaning none yet. No step
        // lies between this call and the checks, so host.LoadScene itself gets as far as a
        // present.
        host.LoadScene("One");
        Assert.Equal(1, countedAtDraw);
        Assert.Equal(1, host.Scenes.CollectionsAfterLoads);

        // An additive load replaces nothing, so the count has to stay at 1 through the step that
        // applies it and the one after.
        host.Scenes.LoadScene("Two", LoadSceneMode.Additive);
        host.Step();
        host.Step();
        Assert.Equal(1, host.Scenes.CollectionsAfterLoads);
    }

    [Fact]
    public void LoadByBuildIndex()
    {
        using var host = TwoScenes();
        SceneManager.LoadScene(1);
        host.Step();
        Assert.Equal("Two", host.Scenes.activeSceneName);
        Assert.Equal(2, SceneManager.sceneCountInBuildSettings);
    }

    [Theory]
    [InlineData("sync")]
    [InlineData("async")]
    [InlineData("additive")]
    public void UnknownSceneNameIsAnErrorThatNamesIt(string how)
    {
        using var host = TwoScenes();
        // The exception has to come out of the request itself, not out of the later step. The step
        // that follows checks that nothing of the refused request is still carried out.
        var e = Assert.Throws<ArgumentException>(() =>
        {
            if (how == "sync") SceneManager.LoadScene("Nowhere Land");
            else if (how == "async") SceneManager.LoadSceneAsync("Nowhere Land");
            else SceneManager.LoadScene("Nowhere Land", LoadSceneMode.Additive);
        });
        Assert.Contains("'Nowhere Land'", e.Message);
        host.Step();
        Assert.Equal("One", host.Scenes.activeSceneName);
    }

    [Fact]
    public void BuildIndexOutOfRangeIsAnError()
    {
        using var host = TwoScenes();
        // The build list holds two scenes, so 0 and 1 are the valid indexes; 7 is refused at the
        // call.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
        Assert.Contains("7", e.Message);
    }

    [Fact]
    public void SingleLoadDestroysEveryObjectNotKeptWithItsRoutinesAndDelayedCalls()
    {
        using var host = TwoScenes(frameTime: 0.25f);
        var j = host.Journal();
        var old = GameObject.Find("old")!.GetComponent<Probe>()!;
        old.StartCoroutine("Ticker");
        // Due after 1 s, or four frames of 0.25 s. Nine frames follow, enough for the call to fire
        // if it had outlived its object.
        old.Invoke("Ping", 1f);
        // The object is already active, so Awake runs inside AddComponent and Instance is set by
        // the next line.
        var singleton = old.gameObject.AddComponent<Singleton>();
        Assert.Same(singleton, Singleton.Instance);
        var made = new GameObject("made at run time");
        SceneManager.LoadScene("Two");
        host.Step();
        int ticks = j.Lines.Count(l => l.Contains("tick"));
        host.RunFrames(8);

        // These variables still hold their references; == on engine objects answers true for a
        // destroyed one. A pattern test such as "is null" looks at the bare reference and would
        // not notice.
        Assert.True(old == null);
        Assert.True(made == null);
        Assert.True(Singleton.Instance == null);
        Assert.Equal(ticks, j.Lines.Count(l => l.Contains("tick")));
        Assert.Equal(0, j.Count("old.Ping"));
    }

    [Fact]
    public void KeptObjectsSurviveSingleLoadsWithTheirRoutinesAndDelayedCalls()
    {
        using var host = TwoScenes(frameTime: 0.25f);
        var j = host.Journal();
        var keeper = TestHost.Spawn("keeper");
        var child = new GameObject("child");
        child.transform.SetParent(keeper.transform, false);
        // The child is attached first, so it moves with its parent into the scene that holds kept
        // objects and that single loads leave standing.
        EngineObject.DontDestroyOnLoad(keeper.gameObject);
        keeper.StartCoroutine("Ticker");
        keeper.Invoke("Ping", 1f);
        Assert.Equal("DontDestroyOnLoad", keeper.gameObject.scene.name);

        SceneManager.LoadScene("Two");
        host.Step();
        // A child taken out of a kept object stays kept.
        child.transform.SetParent(null);
        Assert.Equal("DontDestroyOnLoad", child.scene.name);
        SceneManager.LoadScene("One");
        host.RunFrames(6);

        Assert.False(keeper == null);
        Assert.False(child == null);
        // The start call notes tick0 and seven frames follow, so tick6 must have been reached.
        // Ping falls due within those frames and must come once, neither lost nor repeated by the
        // two loads.
        Assert.Contains("keeper.tick6", j.Lines);
        Assert.Equal(1, j.Count("keeper.Ping"));
        Assert.DoesNotContain("keeper.OnDisable", j.Lines);
    }

    [Fact]
    public void AsyncLoadProgressHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        using var host = TwoScenes();
        host.Scenes.AsyncLoadFrames = 2;
        var op = SceneManager.LoadSceneAsync("Two");
        op.allowSceneActivation = false;
        int completions = 0;
        op.completed += _ => completions++;
        var seen = new List<(float, bool, string)>();
        // Each state is read before its step. With two load frames progress rises by 0.9 / 2 =
        // 0.45 a step, then stays at 0.9 while activation is held, with One still active.
        for (int i = 0; i < 4; i++)
        {
            seen.Add((op.progress, op.isDone, host.Scenes.activeSceneName));
            host.Step();
        }
        Assert.Equal(new[] { (0f, false, "One"), (0.45f, false, "One"), (0.9f, false, "One"), (0.9f, false, "One") }, seen);
        Assert.NotNull(GameObject.Find("old"));

        op.allowSceneActivation = true;
        host.Step();
        Assert.Equal((1f, true, "Two"), (op.progress, op.isDone, host.Scenes.activeSceneName));
        Assert.Equal(1, completions);
        Assert.Null(GameObject.Find("old"));
        Assert.NotNull(GameObject.Find("new"));
    }

    [Fact]
    public void AsyncLoadAskedForWhileASceneStartsUpBeginsItsFramesNextFrame()
    {
        using var host = TwoScenes();
        host.Scenes.AsyncLoadFrames = 2;
        SceneLoadOperation? op = null;
        host.Scenes.Register("Loader", _ =>
        {
            var p = new GameObject("loader").AddComponent<Probe>();
            // This hook is set after AddComponent has returned and still runs, because Awake waits
            // for the build to end. The load is thus requested inside the step that brings Loader
            // up, and that step must not count as a load frame: progress is 0 after it and 0.45
            // after the next.
            p.awake = () => op = SceneManager.LoadSceneAsync("Two", LoadSceneMode.Additive);
        });
        SceneManager.LoadScene("Loader");
        host.Step();
        Assert.Equal(0f, op!.progress);
        host.Step();
        Assert.Equal(0.45f, op.progress);
    }

    [Fact]
    public void AsyncLoadWithoutHoldActivatesTheFrameAfterReachingNinetyPercent()
    {
        using var host = TwoScenes();
        host.Scenes.AsyncLoadFrames = 2;
        var op = SceneManager.LoadSceneAsync("Two");
        host.Step();
        Assert.Equal((0.45f, false), (op.progress, op.isDone));
        host.Step();
        Assert.Equal((0.9f, false), (op.progress, op.isDone));
        // A load of N frames takes N + 1 steps: N to reach 0.9 and one more to activate, here 2 +
        // 1 = 3.
        host.Step();
        Assert.Equal((1f, true), (op.progress, op.isDone));
        Assert.Equal("Two", host.Scenes.activeSceneName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AdditiveLoadAddsToTheRunningScene(bool async)
    {
        using var host = TwoScenes();
        if (async)
        {
            var op = SceneManager.LoadSceneAsync("Two", LoadSceneMode.Additive);
            host.RunUntil(() => op.isDone, maxFrames: 20);
        }
        else
        {
            SceneManager.LoadScene("Two", LoadSceneMode.Additive);
            host.Step();
        }
        // An added scene does not become the active one: One stays active while the new object
        // belongs to Two, and the old probe is not disabled even in passing.
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("old"));
        Assert.NotNull(GameObject.Find("new"));
        Assert.Equal("Two", GameObject.Find("new")!.scene.name);
        Assert.DoesNotContain("old.OnDisable", host.Journal().Lines);
    }

    [Fact]
    public void TwoLoadsAskedForInOneFrameBothHappen()
    {
        using var host = TwoScenes();
        host.Scenes.Register("Three", _ => new GameObject("third"));
        SceneManager.LoadScene("Two", LoadSceneMode.Additive);
        SceneManager.LoadScene("Three", LoadSceneMode.Additive);
        // Requests queue up, and the second does not replace the first, so one step leaves One,
        // Two and Three loaded. Three has no build list entry; loading by name works without it.
        host.Step();
        Assert.Equal(3, SceneManager.sceneCount);
        Assert.NotNull(GameObject.Find("new"));
        Assert.NotNull(GameObject.Find("third"));
    }

    [Fact]
    public void AsyncLoadStillCompletesWhenTheRoutineThatStartedItIsStopped()
    {
        using var host = TwoScenes();
        host.Scenes.AsyncLoadFrames = 3;
        var old = GameObject.Find("old")!.GetComponent<Probe>()!;
        SceneLoadOperation? op = null;
        IEnumerator Loader()
        {
            op = SceneManager.LoadSceneAsync("Two");
            yield return op;
            old.Note("loaded");
        }
        old.StartCoroutine(Loader());
        host.Step();
        // One of the four steps needed, three load frames and the activation, has passed. The host
        // drives the load, not the routine waiting on it, so the remaining three steps finish it.
        old.StopAllCoroutines();
        host.RunFrames(3);
        Assert.True(op!.isDone);
        Assert.Equal("Two", host.Scenes.activeSceneName);
        Assert.DoesNotContain("old.loaded", host.Journal().Lines);
    }

    [Fact]
    public void ARoutineWaitingOnALoadResumesOnceTheNewSceneIsUp()
    {
        using var host = TwoScenes();
        var j = host.Journal();
        var keeper = TestHost.Spawn("keeper");
        // A single load destroys the old scene's objects along with their routines, so a routine
        // that has to run on after the load needs a kept owner.
        EngineObject.DontDestroyOnLoad(keeper.gameObject);
        IEnumerator Loader()
        {
            yield return SceneManager.LoadSceneAsync("Two");
            keeper.Note($"resumed new:{GameObject.Find("new") is not null} scene:{SceneManager.GetActiveScene().name}");
        }
        keeper.StartCoroutine(Loader());
        // The extra frame is the one that activates the scene; the routine resumes within that
        // same step, after the new object's Start.
        host.RunFrames(host.Scenes.AsyncLoadFrames + 1);
        Assert.Contains("keeper.resumed new:True scene:Two", j.Lines);
        Assert.True(j.Lines.IndexOf("new.Start") < j.Lines.IndexOf("keeper.resumed new:True scene:Two"));
    }

    [Fact]
    public void ASceneThatFailsToBuildLeavesTheRunningSceneUntouched()
    {
        using var host = TwoScenes();
        host.Scenes.Register("Broken", _ =>
        {
            new GameObject("half built").AddComponent<Probe>();
            // Thrown after an object has been made, so there is something to discard. The step
            // logs an error with the scene's name and the cause instead of letting the exception
            // out, and the half-built object goes without being woken.
            throw new InvalidDataException("level data is missing");
        });
        SceneManager.LoadScene("Broken");
        host.Step();
        Assert.Equal("One", host.Scenes.activeSceneName);
        Assert.NotNull(GameObject.Find("old"));
        Assert.Null(GameObject.Find("half built"));
        Assert.Contains(host.Errors(), e => e.Contains("Broken") && e.Contains("level data is missing"));
        Assert.DoesNotContain("half built.Awake", host.Journal().Lines);
    }

    [Fact]
    public void ObjectsMadeWhileASceneIsUnloadedGoWithIt()
    {
        using var host = TwoScenes();
        // The hook runs while One is being torn down, so a teardown that covered just the objects
        // known at its start would leave this one behind.
        GameObject.Find("old")!.GetComponent<Probe>()!.onDestroy = () => new GameObject("left behind");
        SceneManager.LoadScene("Two");
        host.Step();
        Assert.Null(GameObject.Find("left behind"));
    }
}

/// <summary>The usual static instance of a scene's manager.</summary>
public sealed class Singleton : Behaviour
{
    /// <summary>
    /// Awake overwrites this and nothing in the class resets it, so after a load the reference
    /// stays and compares equal to null because its object is destroyed.
    /// </summary>
    public static Singleton? Instance;
    protected override void Awake() => Instance = this;
}
