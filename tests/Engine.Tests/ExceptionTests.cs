/*
 * Checks that code which throws inside the engine is logged with its origin while the frame
 * carries on. Throwers are planted in behaviour entry points, service hooks, coroutine steps,
 * delayed calls and event handlers, most often next to a healthy neighbour. The tests then read
 * two records: host.Errors() for the message and its source, and the journal or a plain counter
 * for what still ran. A separate test bounds the cost of a failure that repeats in every frame.
 * Hooks and sinks have to be in place before the first frame runs, or the first failure is missed.
 */
using System.Collections;

namespace Countersteer.Engine.Tests;

public class ExceptionTests
{
    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnGUI")]
    public void AnEntryPointThatThrowsIsLoggedAndEndsOnlyThatStep(string entry)
    {
        // A frame of 0.02 s holds one physics step, so the FixedUpdate case is reached in both
        // frames.
        using var host = TestHost.Create(frameTime: 0.02f);
        var j = host.Journal();
        void Fail() => throw new InvalidOperationException($"broken {entry}");
        // The parent gives the thrower the path 'Level/bad', so the log check proves that the
        // whole path is reported and not just the object's name.
        var level = new GameObject("Level");
        // The hook is chosen in the setup callback, which has to run before the probe's Awake;
        // otherwise the Awake and OnEnable cases would have nothing to throw.
        TestHost.Spawn("bad", p =>
        {
            switch (entry)
            {
                case "Awake": p.awake = Fail; break;
                case "OnEnable": p.onEnable = Fail; break;
                case "Start": p.start = Fail; break;
                case "FixedUpdate": p.fixedUpdate = Fail; break;
                case "Update": p.update = Fail; break;
                case "LateUpdate": p.lateUpdate = Fail; break;
                case "OnGUI": p.onGui = Fail; break;
            }
        }, level.transform);
        TestHost.Spawn("good");
        host.RunFrames(2);

        Assert.Contains(host.Errors(), e => e.Contains($"broken {entry}") && e.Contains($"{entry} on 'Level/bad'"));
        // The line stays one line; its stack trace, for the log file, leads to the thrower.
        var line = host.Log.Lines.First(l => l.Text.Contains($"broken {entry}"));
        Assert.DoesNotContain('\n', line.Text);
        // The trace opens with the exception's type and message, the form Exception.ToString
        // gives, so the log file can be read without the line's text.
        Assert.StartsWith($"System.InvalidOperationException: broken {entry}", line.Trace);
        // The trailing dot makes this match a stack frame in a member of this class or of a type
        // nested in it.
        Assert.Contains($"at {typeof(ExceptionTests).FullName}.", line.Trace);
        // The thrower's later entry points and the other object's still run, frame after frame.
        foreach (var name in new[] { "bad", "good" })
        {
            // Start is noted even when it is the hook that throws, and the count of 1 after two
            // frames shows that a failed Start is not tried again.
            Assert.Equal(1, j.Count($"{name}.Start"));
            // Two frames give two calls, also where Update itself throws: a failure does not
            // disable the behaviour.
            Assert.Equal(2, j.Count($"{name}.Update"));
            Assert.Equal(2, j.Count($"{name}.LateUpdate"));
        }
    }

    /// <summary>Counts the times its text (with the stack trace) is made.</summary>
    private sealed class CountedTrace() : InvalidOperationException("the same failure")
    {
        public int made;

        public override string ToString()
        {
            // Counting here works because the stack trace text is built by ToString; reading
            // Message alone would not raise the count.
            made++;
            return base.ToString();
        }
    }

    [Fact]
    public void AFailureInEveryFrameHasItsStackTraceMadeOnceForTheOneLineTheSinksGet()
    {
        using var host = TestHost.Create();
        // The same instance is thrown in each frame, so its counter adds up over the whole run.
        var failure = new CountedTrace();
        var traces = new List<string?>();
        // The sink is added before any frame runs, so traces[0] belongs to the first failure and
        // the 119 entries after it to the repeats.
        host.Log.AddSink(l => traces.Add(l.Trace));
        TestHost.Spawn("bad", p => p.update = () => throw failure);
        host.RunFrames(120);

        // Repeats are still logged one by one; only the making of their trace text is saved.
        Assert.Equal(120, host.Errors().Count);
        Assert.Equal(1, failure.made);
        Assert.NotNull(traces[0]);
        Assert.All(traces.Skip(1), Assert.Null);
    }

    /// <summary>
    /// Throws from the one hook whose name, without its On prefix, equals Point. The other hooks
    /// pass through Fail and return.
    /// </summary>
    private sealed class ThrowingService : IEngineService
    {
        /// <summary>
        /// Must equal one of the strings passed to Fail below; with any other value nothing throws
        /// and the test finds no error.
        /// </summary>
        public required string Point;
        private void Fail(string point)
        {
            if (point == Point) throw new InvalidOperationException($"service broke in {point}");
        }
        public void OnFrameStart(EngineHost host) => Fail("FrameStart");
        public void OnPhysicsStep(EngineHost host, float step) => Fail("PhysicsStep");
        public void OnBeforeUpdate(EngineHost host) => Fail("BeforeUpdate");
        public void OnEndOfFrame(EngineHost host) => Fail("EndOfFrame");
        public void OnSceneLoaded(EngineHost host, Scene scene) => Fail("SceneLoaded");
        public void OnSceneUnloaded(EngineHost host, Scene scene) => Fail("SceneUnloaded");
    }

    /// <summary>
    /// Added behind the thrower, so its count shows whether the hooks of later services are still
    /// called after a throw.
    /// </summary>
    private sealed class AfterService : IEngineService
    {
        public int frames;
        public void OnEndOfFrame(EngineHost host) => frames++;
    }

    [Theory]
    [InlineData("FrameStart")]
    [InlineData("PhysicsStep")]
    [InlineData("BeforeUpdate")]
    [InlineData("EndOfFrame")]
    [InlineData("SceneLoaded")]
    [InlineData("SceneUnloaded")]
    public void AServiceHookThatThrowsIsLoggedByServiceNameAndTheFrameGoesOn(string point)
    {
        using var host = TestHost.Create(frameTime: 0.02f);
        host.AddService(new ThrowingService { Point = point });
        var after = host.AddService(new AfterService());
        var j = host.Journal();
        j.NoteServicePoints = true;
        host.Scenes.Register("One", _ => TestHost.Spawn("p"));
        host.Scenes.Register("Two", _ => { });
        // Loading One and then Two raises both scene hooks: SceneLoaded for each, and
        // SceneUnloaded when One makes way for Two.
        host.LoadScene("One");
        host.LoadScene("Two");
        host.RunFrames(2);

        // The source is named by type and method, for example "ThrowingService.OnFrameStart" for
        // the point FrameStart.
        Assert.Contains(host.Errors(), e => e.Contains($"service broke in {point}") && e.Contains($"ThrowingService.On{point}"));
        // Services added before and after the thrower kept their hooks, and the game's own entry points ran.
        Assert.Equal(4, j.Count("service.FrameStart"));
        // RunFrames gives two of the four frames, and the two LoadScene calls account for the
        // others.
        Assert.Equal(4, after.frames);
        // The object p lives only in scene One, so it gets a single Update before Two replaces
        // that scene.
        Assert.Equal(1, j.Count("p.Update"));
    }

    [Fact]
    public void ARoutineStepThatThrowsEndsThatRoutineOnly()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var p = TestHost.Spawn("p");
        IEnumerator Faulty()
        {
            // The yield puts the throw into a later resumption by the engine, instead of inside
            // the StartCoroutine call itself.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        // Both routines run on the same behaviour, so the checks separate ending one routine from
        // ending all of its owner's routines or its Update.
        p.StartCoroutine(Faulty());
        p.StartCoroutine(p.Steps("ok", null, 3));
        host.RunFrames(4);
        Assert.Contains(host.Errors(), e => e.Contains("routine broke"));
        Assert.Contains("p.ok.end", j.Lines);
        Assert.Equal(4, j.Count("p.Update"));
    }

    [Fact]
    public void ADelayedCallThatThrowsIsLoggedAndTheOthersFire()
    {
        // The frame is as long as the repeat interval, and the first call is due at 0, so three
        // frames bring exactly three calls.
        using var host = TestHost.Create(frameTime: 0.25f);
        var j = host.Journal();
        var p = TestHost.Spawn("p");
        p.InvokeRepeating("Boom", 0f, 0.25f);
        p.Invoke("Ping", 0f);
        host.RunFrames(3);
        // Three errors, not one: a throw does not cancel the repetition.
        Assert.Equal(3, host.Errors().Count(e => e.Contains("boom in p")));
        Assert.Equal(1, j.Count("p.Ping"));
    }

    [Fact]
    public void AnEventHandlerThatThrowsIsLoggedAndTheOthersRun()
    {
        using var host = TestHost.Create();
        var calls = new List<string>();
        var e = new GameEvent();
        e.AddListener(() => throw new InvalidOperationException("listener broke"));
        e.AddListener(() => calls.Add("second"));
        // If Invoke let the listener's exception out, the test would end here.
        e.Invoke();

        var op = new TestOperation();
        op.completed += _ => throw new InvalidOperationException("completion broke");
        // A plain multicast delegate call stops at the first handler that throws, so reaching this
        // one shows that the handlers are guarded separately.
        op.completed += _ => calls.Add("completed");
        op.Finish();

        Assert.Equal(new[] { "second", "completed" }, calls);
        Assert.Contains(host.Errors(), l => l.Contains("listener broke"));
        Assert.Contains(host.Errors(), l => l.Contains("completion broke"));
    }
}
