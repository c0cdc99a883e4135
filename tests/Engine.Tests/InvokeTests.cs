/*
 * Checks calls scheduled by method name: the frame they fire in, and how repeating, cancelling,
 * disabling, destruction and time scale affect them. Probes write "name.Ping" to the journal, and
 * PingFrames steps the host and turns those lines into frame numbers. Timed tests use 0.25 s
 * frames, a value floats hold exactly, so a due time maps cleanly to a frame: 0.75 s is frame 3.
 */
namespace Countersteer.Engine.Tests;

public class InvokeTests
{
    /// <summary>0.25 s frames; returns the frames in which "p.Ping" fired.</summary>
    private static List<int> PingFrames(EngineHost host, int frames)
    {
        var fired = new List<int>();
        var j = host.Journal();
        for (int i = 0; i < frames; i++)
        {
            // Journal counts run on across calls to this helper, so each frame is judged by the
            // difference its own step makes.
            int before = j.Count("p.Ping");
            host.Step();
            // Two pings in one frame add that frame's number twice, so a double firing can't hide.
            for (int k = before; k < j.Count("p.Ping"); k++) fired.Add(host.FrameCount);
        }
        return fired;
    }

    [Theory]
    // where the zero-delay call is scheduled in frame 1, and the frame it fires in
    [InlineData("Start", 1)]
    [InlineData("Update", 1)]
    [InlineData("routine", 2)]     // resumed in frame 2's routine pass, which comes before that frame's delayed calls
    [InlineData("LateUpdate", 2)]
    [InlineData("delayed call", 2)]
    public void ZeroDelayFiresAtTheNextDelayedCallPassNeverInsideTheCall(string from, int frame)
    {
        using var host = TestHost.Create(frameTime: 0.25f);
        var j = host.Journal();
        // Declared before Spawn because Schedule captures it. The hooks that use it run during
        // later steps, when the assignment below has been made.
        Probe? p = null;
        void Schedule()
        {
            p!.Invoke("Ping", 0f);
            // Checked straight after Invoke, still inside the scheduling code, to prove that a
            // zero delay doesn't mean an immediate call.
            Assert.Equal(0, j.Count("p.Ping"));
        }
        p = TestHost.Spawn("p", q =>
        {
            q.start = () =>
            {
                if (from == "Start") Schedule();
                if (from == "routine") q.StartCoroutine(RoutineThen(Schedule));
            };
            // Without the frame check each frame would schedule another Ping and the result would
            // be more than one frame number.
            q.update = () => { if (from == "Update" && Time.frameCount == 1) Schedule(); };
            q.lateUpdate = () => { if (from == "LateUpdate" && Time.frameCount == 1) Schedule(); };
        });
        // A pass must not take in calls added while it runs, otherwise a zero-delay call that
        // reschedules itself would never let the pass end. Hence Ping waits for frame 2.
        if (from == "delayed call")
        {
            // Pong fires in frame 1's pass and schedules Ping from inside it.
            var relay = p.gameObject.AddComponent<Relay>();
            relay.onPong = Schedule;
            relay.Invoke("Pong", 0f);
        }
        Assert.Equal(new List<int> { frame }, PingFrames(host, 4));
    }

    private static System.Collections.IEnumerator RoutineThen(Action a)
    {
        // Hands control back until the next frame's routine pass, so a routine started in frame 1
        // runs the action in frame 2.
        yield return null;
        a();
    }

    [Fact]
    public void DelayedCallFiresAtTheFirstPassWhereItsTimeHasCome()
    {
        using var host = TestHost.Create(frameTime: 0.25f);
        var p = TestHost.Spawn("p", q => q.update = () => { if (Time.frameCount == 1) q.Invoke("Ping", 0.5f); });
        // Scheduled at 0.25 s: due at 0.75 s, which is frame 3.
        Assert.Equal(new List<int> { 3 }, PingFrames(host, 6));
        Assert.False(p.IsInvoking("Ping"));
    }

    [Fact]
    public void TwoSchedulesOfOneNameBothFireAndCancelTakesBoth()
    {
        using var host = TestHost.Create(frameTime: 0.25f);
        var p = TestHost.Spawn("p");
        // No step has run yet, so both count from time 0: 0.25 s is frame 1 and 0.5 s is frame 2.
        p.Invoke("Ping", 0.25f);
        p.Invoke("Ping", 0.5f);
        Assert.Equal(new List<int> { 1, 2 }, PingFrames(host, 4));

        p.Invoke("Ping", 0.25f);
        p.Invoke("Ping", 0.25f);
        p.Invoke("Pong", 0.25f);
        Assert.True(p.IsInvoking("Ping"));
        p.CancelInvoke("Ping");
        Assert.False(p.IsInvoking("Ping"));
        Assert.True(p.IsInvoking("Pong"));
        Assert.True(p.IsInvoking());
        // These four frames also let the surviving Pong fire, which the count below relies on.
        Assert.Empty(PingFrames(host, 4));
        Assert.Equal(1, host.Journal().Count("p.Pong"));
    }

    [Fact]
    public void RepeatingCallKeepsItsPeriodUntilCancelled()
    {
        using var host = TestHost.Create(frameTime: 0.25f);
        var p = TestHost.Spawn("p");
        p.InvokeRepeating("Ping", 0.5f, 1f);
        p.InvokeRepeating("Pong", 0.25f, 0.25f);
        // Scheduled at time 0, so due at 0.5, 1.5, 2.5 s: frames 2, 6, 10.
        Assert.Equal(new List<int> { 2, 6, 10 }, PingFrames(host, 12));
        Assert.True(p.IsInvoking("Ping"));
        p.CancelInvoke();
        Assert.False(p.IsInvoking());
        Assert.Empty(PingFrames(host, 8));
        // Pong was due at 0.25 s and every 0.25 s after, once in each of the first 12 frames; the
        // 8 frames after the cancel add none.
        Assert.Equal(12, host.Journal().Count("p.Pong"));
    }

    [Fact]
    public void DelayedCallsSurviveDeactivationAndDisablingButNotDestruction()
    {
        using var host = TestHost.Create(frameTime: 0.25f);
        var j = host.Journal();
        var hidden = TestHost.Spawn("hidden");
        var disabled = TestHost.Spawn("disabled");
        var gone = TestHost.Spawn("gone");
        // Four seconds leaves the calls pending while their owners are hidden, disabled or
        // destroyed. The step and the 5 s run below then carry the clock to about 5.25 s, past the
        // due time.
        foreach (var p in new[] { hidden, disabled, gone }) p.Invoke("Ping", 4f);
        hidden.gameObject.SetActive(false);
        disabled.enabled = false;
        EngineObject.Destroy(gone.gameObject);
        // Destruction takes effect during the step, so the pending call is checked after it.
        host.Step();
        Assert.False(gone.IsInvoking());
        host.RunSeconds(5f);
        Assert.Equal(1, j.Count("hidden.Ping"));
        Assert.Equal(1, j.Count("disabled.Ping"));
        Assert.Equal(0, j.Count("gone.Ping"));
    }

    [Fact]
    public void TimeScaleZeroHoldsDelayedCalls()
    {
        using var host = TestHost.Create(frameTime: 0.25f);
        var p = TestHost.Spawn("p");
        p.Invoke("Ping", 0.5f);
        host.Time.timeScale = 0f;
        // Ten frames at scale zero add no game time. Once the scale is back, the 0.5 s delay needs
        // two frames, within the three that are run.
        Assert.Empty(PingFrames(host, 10));
        host.Time.timeScale = 1f;
        Assert.Single(PingFrames(host, 3));
    }

    [Fact]
    public void UnknownMethodIsLogged()
    {
        using var host = TestHost.Create();
        var p = TestHost.Spawn("p");
        p.Invoke("NoSuchMethod", 0f);
        // No step has run, so the failure is reported by Invoke itself and nothing is left
        // scheduled.
        Assert.Contains("Trying to Invoke method: Probe.NoSuchMethod couldn't be called.", host.Errors());
        Assert.False(p.IsInvoking());
    }
}

/// <summary>Runs a hook when "Pong" is called by name.</summary>
public sealed class Relay : Behaviour
{
    public Action? onPong;
    /// <summary>
    /// The lookup by name reaches private methods, so receivers need not be public.
    /// </summary>
    private void Pong() => onPong?.Invoke();
}
