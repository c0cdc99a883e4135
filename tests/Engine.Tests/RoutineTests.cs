/*
 * Pins down when a coroutine resumes, who owns it and what ends it, by running a headless host
 * frame by frame and reading frame numbers or the journal that probes write to. MakeWait turns a
 * kind name into the object a routine yields, and ResumeFrame plays one fixed scenario around it,
 * so the theory rows are just expected frame numbers. The other tests start iterators on spawned
 * probes, step the host and check what was noted. The host has to exist before a probe is spawned,
 * because probes reach their journal through the current host.
 */
using System.Collections;

namespace Countersteer.Engine.Tests;

/// <summary>An operation a test completes by hand (a stand-in for a web request).</summary>
public sealed class TestOperation : AsyncOperation
{
    public void Finish() => Complete();
}

public class RoutineTests
{
    private static IEnumerator Inner(object? wait)
    {
        yield return wait;
    }

    /// <summary>
    /// The nested kinds hand back a bare iterator instead of a started routine, so the host itself
    /// has to run Inner and keep the outer waiting for its end. An unknown name throws, so a
    /// mistyped row fails instead of passing as a one-frame wait.
    /// </summary>
    private static object? MakeWait(string kind, TestOperation op) => kind switch
    {
        "frame" => null,
        "seconds" => new WaitForSeconds(0.5f),
        "realtime" => new WaitForSecondsRealtime(0.5f),
        "fixed" => WaitForFixedUpdate.Instance,
        "endOfFrame" => WaitForEndOfFrame.Instance,
        "nestedFrame" => Inner(null),
        "nestedSeconds" => Inner(new WaitForSeconds(0.5f)),
        "operation" => op,
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// 0.25 s frames and physics steps. A routine starts in frame 1's Update and waits once; the test's operation
    /// completes between frames 2 and 3. Returns the frame the routine resumed in, 0 for never (8 frames).
    /// </summary>
    private static int ResumeFrame(string kind, float timeScale, string? then)
    {
        using var host = TestHost.Create(frameTime: 0.25f);
        host.Time.fixedDeltaTime = 0.25f;
        host.Time.timeScale = timeScale;
        var op = new TestOperation();
        // Frame numbers start at 1 here, so 0 is free to mean that the line after the yield was
        // not reached.
        int resumedAt = 0;
        IEnumerator Routine(object? wait)
        {
            yield return wait;
            resumedAt = Time.frameCount;
        }
        var p = TestHost.Spawn("r", q =>
        {
            // The frame check makes the routine start once. Without it a later Update would start
            // a fresh one, which after the reactivation below would hide that the first is dead.
            q.update = () => { if (Time.frameCount == 1) q.StartCoroutine(Routine(MakeWait(kind, op))); };
            // LateUpdate of the start frame comes after the routine has begun to wait and before
            // the end-of-frame point. That is why endOfFrame expects 1 when the object is
            // destroyed here but 0 when it is deactivated.
            q.lateUpdate = () =>
            {
                if (Time.frameCount != 1) return;
                switch (then)
                {
                    case "deactivate": q.gameObject.SetActive(false); break;
                    case "destroy": EngineObject.Destroy(q.gameObject); break;
                    case "disable": q.enabled = false; break;
                }
            };
        });
        // A 0.5 s wait begun in frame 1 has 0.25 s behind it in frame 2 and 0.5 s in frame 3,
        // hence the 3 in its row. The operation finishes after frame 2, so frame 3 is also the
        // first that can see it done.
        host.RunFrames(2);
        op.Finish();
        if (then == "deactivate") p.gameObject.SetActive(true);
        if (then == "disable") p.enabled = true;
        host.RunFrames(6);
        return resumedAt;
    }

    [Theory]
    // kind, at time scale 1, at time scale 0, when the owner's object is destroyed in the start frame
    [InlineData("frame", 2, 2, 0)]
    [InlineData("seconds", 3, 0, 0)]
    [InlineData("realtime", 3, 3, 0)]
    [InlineData("fixed", 2, 0, 0)]
    [InlineData("endOfFrame", 1, 1, 1)] // the destroy is applied after the frame's end-of-frame waits
    [InlineData("nestedFrame", 2, 2, 0)]
    [InlineData("nestedSeconds", 3, 0, 0)]
    [InlineData("operation", 3, 3, 0)]
    public void EachWaitResumesAtItsPoint(string kind, int atScale1, int atScale0, int whenDestroyed)
    {
        Assert.Equal(atScale1, ResumeFrame(kind, 1f, null));
        // With game time frozen a scaled wait gains nothing and no physics step runs, so those
        // kinds expect 0, while the others resume as they do at scale 1.
        Assert.Equal(atScale0, ResumeFrame(kind, 0f, null));
        Assert.Equal(whenDestroyed, ResumeFrame(kind, 1f, "destroy"));
        // Deactivating stops the routine for good, even once the object is active again; disabling does not.
        Assert.Equal(0, ResumeFrame(kind, 1f, "deactivate"));
        Assert.Equal(atScale1, ResumeFrame(kind, 1f, "disable"));
    }

    [Theory]
    [InlineData("frame")]
    [InlineData("fixed")]
    [InlineData("endOfFrame")]
    public void ARoutineWaitingAgainAtThePointItResumedAtWaitsForTheNextPass(string kind)
    {
        using var host = TestHost.Create(frameTime: 0.25f);
        // One physics step per frame, so the fixed kind gets a single pass per frame like the
        // other two and the same count of 4 fits.
        host.Time.fixedDeltaTime = 0.25f;
        int resumes = 0;
        IEnumerator Loop()
        {
            // If a wait renewed during a pass were served in that same pass, this loop would not
            // hand control back. The count goes up after the yield, so the start call adds nothing
            // to it.
            while (true)
            {
                yield return MakeWait(kind, new TestOperation());
                resumes++;
            }
        }
        var p = TestHost.Spawn("loop");
        host.Step();
        p.StartCoroutine(Loop());
        resumes = 0;
        host.RunFrames(4);
        Assert.Equal(4, resumes);
    }

    [Theory]
    // frame time, wait, frames after the start frame until it resumes
    [InlineData(0.25f, 0.5f, 2)]   // elapsed reaches the duration exactly at the second check
    [InlineData(0.25f, 0.51f, 3)]
    [InlineData(0.1f, 0.3f, 3)]    // three float steps of 0.1 s add up a hair short of 0.3f
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(0.25f, 0f, 1)]     // a zero wait still waits for the next frame's check
    public void TimedWaitResumesAtTheFirstCheckWhereElapsedReachesTheDuration(float frameTime, float seconds, int frames)
    {
        using var host = TestHost.Create(frameTime: frameTime);
        int startFrame = 0, resumeFrame = 0;
        IEnumerator Wait()
        {
            startFrame = Time.frameCount;
            yield return new WaitForSeconds(seconds);
            resumeFrame = Time.frameCount;
        }
        TestHost.Spawn("w", q => q.update = () => { if (Time.frameCount == 1) q.StartCoroutine(Wait()); });
        // The spare frames let a late resume show up as a wrong difference. A routine that does
        // not resume leaves resumeFrame at 0 and gives 0 - 1 = -1, which matches no row.
        host.RunFrames(frames + 5);
        Assert.Equal(frames, resumeFrame - startFrame);
    }

    [Fact]
    public void FirstSegmentRunsInsideTheStartCall()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var p = TestHost.Spawn("p");
        j.Clear();
        // The start call runs the iterator up to its first yield, so s0 is noted before a frame
        // has run. The first frame then notes s1, the second notes s.end and finishes the routine,
        // and the third adds nothing.
        var co = p.StartCoroutine(p.Steps("s", null, 2));
        Assert.Equal(new[] { "p.s0" }, j.Lines);
        Assert.False(co!.isDone);
        host.RunFrames(3);
        Assert.Equal(new[] { "p.s0", "p.s1", "p.s.end" }, j.Lines.Where(l => l.StartsWith("p.s")));
        Assert.True(co.isDone);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsAnError()
    {
        using var host = TestHost.Create();
        var p = TestHost.Spawn("sleeper");
        p.gameObject.SetActive(false);
        // A refused start returns null and logs an error instead of throwing. The iterator is not
        // advanced at all, so its first note must be missing too.
        Assert.Null(p.StartCoroutine(p.Steps("s", null)));
        Assert.Contains("Coroutine couldn't be started because the the game object 'sleeper' is inactive!", host.Errors());
        Assert.DoesNotContain("sleeper.s0", host.Journal().Lines);
    }

    [Fact]
    public void InnerRoutineEndingInItsFirstSegmentContinuesTheOuterInTheSameStep()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var p = TestHost.Spawn("p");
        j.Clear();
        IEnumerator Quick(string name)
        {
            p.Note(name);
            yield break;
        }
        IEnumerator Outer()
        {
            p.Note("outer0");
            // A bare iterator and the handle of a started routine are both tried. Either way the
            // inner one is over before the outer has to wait, so the outer runs on inside the
            // start call as far as the null wait, and outer3 is absent.
            yield return Quick("nested");
            p.Note("outer1");
            yield return p.StartCoroutine(Quick("started"));
            p.Note("outer2");
            yield return null;
            p.Note("outer3");
        }
        p.StartCoroutine(Outer());
        Assert.Equal(new[] { "p.outer0", "p.nested", "p.outer1", "p.started", "p.outer2" }, j.Lines);
    }

    [Fact]
    public void OuterContinuesInTheStepTheInnerEnds()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var p = TestHost.Spawn("p");
        // Makes the start fall in frame 1: inner0 is noted at once, inner1 in frame 2, and
        // inner.end together with the outer's own note in frame 3.
        host.Step();
        IEnumerator Outer()
        {
            yield return p.Steps("inner", null, 2);
            p.Note($"outer@{Time.frameCount}");
        }
        p.StartCoroutine(Outer());
        host.RunFrames(3);
        var lines = j.Lines.Where(l => l.Contains("inner") || l.Contains("outer")).ToArray();
        Assert.Equal(new[] { "p.inner0", "p.inner1", "p.inner.end", "p.outer@3" }, lines);
    }

    [Fact]
    public void TheOwnerIsTheBehaviourThatStartedTheRoutine()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var builder = TestHost.Spawn("builder");
        var runner = TestHost.Spawn("runner");
        // The iterator comes from builder's method; runner starts it, so runner owns it.
        var co = runner.StartCoroutine(builder.Steps("t", null, 100));
        builder.StopAllCoroutines();
        builder.StopCoroutine(co);
        builder.gameObject.SetActive(false);
        host.RunFrames(2);
        Assert.Contains("builder.t2", j.Lines);

        // Once the owner is inactive the count stands still. The handle reads as done although the
        // 100 steps were not used up, so isDone also covers a routine that was cut off.
        runner.gameObject.SetActive(false);
        int ticks = j.Lines.Count(l => l.StartsWith("builder.t"));
        host.RunFrames(2);
        Assert.Equal(ticks, j.Lines.Count(l => l.StartsWith("builder.t")));
        Assert.True(co!.isDone);
    }

    [Fact]
    public void StopByReferenceAndByName()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var p = TestHost.Spawn("p");
        var other = TestHost.Spawn("other");
        var byRef = p.StartCoroutine(p.Steps("ref", null, 100));
        var enumerator = p.Steps("enum", null, 100);
        p.StartCoroutine(enumerator);
        p.StartCoroutine("Ticker");
        // Started twice so that one stop by name has to end both. The routine of the same name on
        // the other probe goes on: tick0 at its start, tick1 in the step before the stops, then
        // tick2 and tick3.
        p.StartCoroutine("Ticker");
        other.StartCoroutine("Ticker");
        host.Step();

        p.StopCoroutine(byRef);
        p.StopCoroutine(enumerator);
        p.StopCoroutine("Ticker");
        j.Clear();
        host.RunFrames(2);
        Assert.Equal(new[] { "other.tick2", "other.tick3" }, j.Lines.Where(l => l.Contains("tick") || l.Contains("ref") || l.Contains("enum")));
    }

    [Fact]
    public void StopByNameLeavesRoutinesStartedByIteratorRunning()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var p = TestHost.Spawn("p");
        p.StartCoroutine("Ticker");
        // Here Ticker is just the text of the notes; the routine was started from an iterator, so
        // the stop by name passes it over. The "ick" filter would also catch "p.tick1" if the
        // named routine had survived.
        p.StartCoroutine(p.Steps("Ticker", null, 100));
        p.StopCoroutine("Ticker");
        j.Clear();
        host.Step();
        Assert.Equal(new[] { "p.Ticker1" }, j.Lines.Where(l => l.Contains("ick")));
    }

    [Fact]
    public void StoppingAnOuterRoutineStopsTheInnerItRuns()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var p = TestHost.Spawn("p");
        IEnumerator Outer()
        {
            yield return p.Steps("inner", null, 100);
        }
        var outer = p.StartCoroutine(Outer());
        host.Step();
        p.StopCoroutine(outer);
        int ticks = j.Lines.Count(l => l.StartsWith("p.inner"));
        host.RunFrames(3);
        Assert.Equal(ticks, j.Lines.Count(l => l.StartsWith("p.inner")));
    }

    [Fact]
    public void DeactivatingAParentStopsTheRoutinesOfItsChildren()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var parent = TestHost.Spawn("parent");
        var child = TestHost.Spawn("child", parent: parent.transform);
        child.StartCoroutine("Ticker");
        host.Step();
        // The child's own active flag is not touched; it goes inactive through its parent. The
        // last check shows the child is active again, so its silence comes from the stopped
        // routine and not from a sleeping object.
        parent.gameObject.SetActive(false);
        parent.gameObject.SetActive(true);
        int ticks = j.Lines.Count(l => l.StartsWith("child.tick"));
        host.RunFrames(3);
        Assert.Equal(ticks, j.Lines.Count(l => l.StartsWith("child.tick")));
        Assert.True(child.isActiveAndEnabled);
    }

    [Fact]
    public void StopAllStopsOnlyThatBehavioursRoutines()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var p = TestHost.Spawn("p");
        var sibling = p.gameObject.AddComponent<OtherProbe>();
        // Both probes sit on one object, and a probe without a label notes under the object's
        // name, so their lines could not be told apart.
        sibling.label = "sib";
        // A Start note would pass the filter at the end, so it has to be written before the
        // journal is cleared.
        host.Step();
        p.StartCoroutine(p.Steps("a", null, 100));
        // The three routines wait on the next frame, a timer and the end of the frame, so a stop
        // that missed one of these kinds would let its notes through.
        p.StartCoroutine(p.Steps("b", new WaitForSeconds(0.01f), 100));
        p.StartCoroutine(p.Steps("c", WaitForEndOfFrame.Instance, 100));
        sibling.StartCoroutine(sibling.Steps("d", null, 100));
        p.StopAllCoroutines();
        j.Clear();
        host.RunFrames(2);
        Assert.Equal(new[] { "sib.d1", "sib.d2" }, j.Lines.Where(l => !l.Contains("Update") && !l.Contains("OnGUI")));
    }

    [Fact]
    public void ARoutineThatStopsItsOwnObjectEndsThere()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var p = TestHost.Spawn("p");
        IEnumerator SelfStop()
        {
            p.Note("before");
            yield return null;
            // Deactivating the object from inside a running segment does not cut the segment
            // short. The code goes on to its next yield, so "after" is noted, but that wait is not
            // resumed, even with the object active again.
            p.gameObject.SetActive(false);
            p.Note("after");
            yield return null;
            p.Note("never");
        }
        p.StartCoroutine(SelfStop());
        host.RunFrames(3);
        p.gameObject.SetActive(true);
        host.RunFrames(3);
        Assert.Contains("p.after", j.Lines);
        Assert.DoesNotContain("p.never", j.Lines);
    }
}
