/*
 * Pins the order in which a frame calls behaviours, coroutines, delayed calls, services and GUI
 * passes. Probes note their calls in the host's journal, and the tests compare its lines. A first
 * step gets the one-time calls out of the way, then the journal is cleared so that a second step
 * can be read on its own. The main test compares the full list, so moving, adding or dropping any
 * noted call makes it fail.
 */
namespace Countersteer.Engine.Tests;

public class FrameOrderTests
{
    [Fact]
    public void OneFrameRunsEveryPointInOrder()
    {
        // Two physics steps a frame, to show each step's handlers, simulation and waits together.
        using var host = TestHost.Create(frameTime: 0.04f);
        var j = host.Journal();
        // Declared ahead of the probes because the callbacks below capture them and read or set
        // them while frames run.
        Probe? late = null, victim = null;
        victim = TestHost.Spawn("v");
        var a = TestHost.Spawn("a", p =>
        {
            p.start = () =>
            {
                // Step 0 of each routine is noted here, inside Start. Frame 1 then brings fixed1
                // and fixed2 in its two physics steps and eof1 at its end, while the null wait
                // holds until frame 2. The measured frame therefore shows fixed3, fixed4, frame1
                // and eof2.
                p.StartCoroutine(p.Steps("fixed", WaitForFixedUpdate.Instance, 10));
                p.StartCoroutine(p.Steps("frame", null, 10));
                p.StartCoroutine(p.Steps("eof", WaitForEndOfFrame.Instance, 10));
            };
            p.update = () =>
            {
                // Made during frame 1's updates, b gets its Start in frame 2, ahead of that
                // frame's physics.
                if (Time.frameCount == 1) late = TestHost.Spawn("b");
                // With no delay the call still waits for its own phase, after the updates and the
                // null waits of the same frame.
                if (Time.frameCount == 2) p.Invoke("Ping", 0f);
            };
            p.lateUpdate = () =>
            {
                // Destruction is deferred: v still gets its GUI passes, and OnDisable and
                // OnDestroy come only after the end-of-frame waits.
                if (Time.frameCount == 2) EngineObject.Destroy(victim!.gameObject);
            };
        });
        host.Step();
        j.Clear();
        // Switched on only now, so that service lines appear for the measured frame alone.
        j.NoteServicePoints = true;
        host.Step();

        Assert.Equal(new[]
        {
            "service.FrameStart",
            "b.Start",
            "v.FixedUpdate", "a.FixedUpdate", "b.FixedUpdate", "service.PhysicsStep", "a.fixed3",
            "v.FixedUpdate", "a.FixedUpdate", "b.FixedUpdate", "service.PhysicsStep", "a.fixed4",
            "service.BeforeUpdate",
            "v.Update", "a.Update", "b.Update",
            "a.frame1",
            "a.Ping",
            "v.LateUpdate", "a.LateUpdate", "b.LateUpdate",
            "v.OnGUI:Layout", "a.OnGUI:Layout", "b.OnGUI:Layout",
            "v.OnGUI:Repaint", "a.OnGUI:Repaint", "b.OnGUI:Repaint",
            "a.eof2",
            "v.OnDisable", "v.OnDestroy",
            "service.EndOfFrame",
        }, j.Lines);
        Assert.NotNull(late);
    }

    [Fact]
    public void FirstFrameCallComesJustBeforeTheFirstUpdateOfAnObjectMadeMidFrame()
    {
        using var host = TestHost.Create(frameTime: 0.02f);
        var j = host.Journal();
        TestHost.Spawn("a", p => p.update = () =>
        {
            // The frame check keeps this to a single "late"; without it each Update would spawn
            // another.
            if (Time.frameCount == 1) TestHost.Spawn("late");
        });
        host.Step();
        // Made in Update: created and enabled at once, but no LateUpdate or GUI before its first-frame call.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, j.Lines.Where(l => l.StartsWith("late.")));
        j.Clear();
        host.Step();
        var late = j.Lines.Where(l => l.StartsWith("late.")).ToArray();
        Assert.Equal("late.Start", late[0]);
        // The first-frame call comes before even the physics of an older object, so Start can
        // prepare what FixedUpdate uses.
        Assert.True(j.Lines.IndexOf("late.Start") < j.Lines.IndexOf("a.FixedUpdate"));
        Assert.Contains("late.FixedUpdate", late);
        Assert.Contains("late.Update", late);
    }

    [Fact]
    public void GuiPassRunsOncePerGuiEvent()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        TestHost.Spawn("g");
        host.Step();
        j.Clear();
        // Both events are queued for one frame. They run in queue order between a single Layout
        // and a single Repaint, which gives four passes and not a Layout and Repaint for each
        // event.
        host.Headless().QueueGuiEvent(GuiEventType.MouseDown, new System.Numerics.Vector2(10, 10));
        host.Headless().QueueGuiEvent(GuiEventType.MouseUp, new System.Numerics.Vector2(10, 10));
        host.Step();
        Assert.Equal(new[] { "g.OnGUI:Layout", "g.OnGUI:MouseDown", "g.OnGUI:MouseUp", "g.OnGUI:Repaint" },
            j.Lines.Where(l => l.Contains("OnGUI")));
    }
}
