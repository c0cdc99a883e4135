/*
 * Checks how device input fed through host.Input() turns into what game code reads: the polled
 * state in host.InputState and the events of the GUI pass. Fed input takes effect at the next
 * step, so the tests feed, step and then read. States such as "down", "up", Began and Ended last
 * one frame, which makes the number of steps part of what is tested. PointerWatcher logs both
 * views of the pointer, and AxisTriple compares axis values with a tolerance.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Input;

/// <summary>Notes what the GUI pass and Update see of the pointer.</summary>
public class PointerWatcher : Behaviour
{
    public List<string> log = new();
    /// <summary>
    /// Engine.Input is written out because a bare Input would mean this file's namespace.
    /// </summary>
    protected override void Update() => log.Add($"update {Engine.Input.mousePosition.X} {Engine.Input.mousePosition.Y}");
    protected override void OnGUI()
    {
        var e = GuiEvent.current!;
        log.Add($"{e.type} {e.mousePosition.X} {e.mousePosition.Y}");
    }
}

public class InputTests
{
    [Fact]
    public void GuiPositionsAreYDownWhileInputPositionsAreYUp()
    {
        using var host = TestHost.Create(width: 800, height: 600);
        var w = new GameObject("w").AddComponent<PointerWatcher>();
        host.Input().MoveMouse(100, 150);
        host.Step();
        // Drops the lines of the step that only placed the pointer, so the log starts with the
        // press.
        w.log.Clear();
        host.Input().PressMouse();
        host.Step();
        host.Input().MoveMouse(120, 100);
        host.Step();
        // The release is fed before the move, yet the MouseUp event carries the position at the
        // end of the frame's input, 0 600.
        host.Input().ReleaseMouse().MoveMouse(0, 0);
        host.Step();
        host.Input().MoveMouse(10, 10);
        host.Step();
        // GUI y is the screen height minus input y: 600 - 150 gives 450, and 600 - 100 gives 500.
        Assert.Equal(new[]
        {
            "update 100 150", "Layout 100 450", "MouseDown 100 450", "Repaint 100 450",
            "update 120 100", "Layout 120 500", "MouseDrag 120 500", "Repaint 120 500",
            "update 0 0", "Layout 0 600", "MouseUp 0 600", "Repaint 0 600",
            "update 10 10", "Layout 10 590", "Repaint 10 590", // hovering raises no event of its own
        }, w.log);
    }

    [Fact]
    public void MouseActsAsFingerZeroWithoutATouchScreen()
    {
        using var host = TestHost.Create();
        var input = host.Input();
        var phases = new List<string>();
        void Frame()
        {
            host.Step();
            // GetTouch is asked only when there is a touch, so frames without one are noted as
            // "none".
            phases.Add(host.InputState.touchCount == 0 ? "none"
                : $"{host.InputState.GetTouch(0).phase} {host.InputState.GetTouch(0).fingerId} {host.InputState.GetTouch(0).deltaPosition.X}");
        }
        input.MoveMouse(10, 10);
        Frame();
        input.PressMouse();
        Frame();
        input.MoveMouse(15, 10);
        Frame();
        // A second frame with the button held and no movement turns Moved into Stationary.
        Frame();
        input.ReleaseMouse();
        Frame();
        Frame();
        Assert.Equal(new[] { "none", "Began 0 0", "Moved 0 5", "Stationary 0 0", "Ended 0 0", "none" }, phases);

        // With the simulation off, a held mouse button no longer counts as a touch.
        host.InputState.simulateMouseWithTouches = false;
        input.PressMouse();
        host.Step();
        Assert.Equal(0, host.InputState.touchCount);
    }

    [Fact]
    public void RealTouchesReportEveryPhaseAndTheMouseStopsBeingAFinger()
    {
        using var host = TestHost.Create();
        var input = host.Input();
        input.TouchDown(4, new Vector2(50, 50));
        host.Step();
        // The mouse is pressed while a real finger is down, and the touch count below must stay at
        // 1.
        input.PressMouse();
        input.TouchMove(4, new Vector2(60, 40));
        host.Step();
        // The argument is a position in the list of touches, not a finger id: the finger with id 4
        // is at index 0.
        var moved = host.InputState.GetTouch(0);
        // The movement is (60 - 50, 40 - 50) = (10, -10).
        Assert.Equal((TouchPhase.Moved, new Vector2(10, -10)), (moved.phase, moved.deltaPosition));
        Assert.Equal(1, host.InputState.touchCount);
        input.TouchCancel(4);
        host.Step();
        Assert.Equal(TouchPhase.Canceled, host.InputState.GetTouch(0).phase);
        // Canceled is reported for one frame, after which the touch is gone.
        host.Step();
        Assert.Equal(0, host.InputState.touchCount);
    }

    [Fact]
    public void KeyAxesEaseTowardsTheTargetAndLandExactly()
    {
        using var host = TestHost.Create(frameTime: 0.1f);
        var input = host.Input();
        var values = new List<float>();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Step();
                values.Add(host.InputState.GetAxis("Horizontal"));
            }
        }
        input.PressKey(KeyCode.D);
        Frames(4);
        input.ReleaseKey(KeyCode.D);
        Frames(4);
        input.PressKey(KeyCode.LeftArrow);
        Frames(4);
        // The axis moves 0.3 per frame of 0.1 s. The fourth step would pass 1 and is held there;
        // after the release it falls at the same rate, from 0.1 to exactly 0 without crossing
        // over.
        var expected = new[] { 0.3f, 0.6f, 0.9f, 1f, 0.7f, 0.4f, 0.1f, 0f, -0.3f, -0.6f, -0.9f, -1f };
        Assert.All(expected.Zip(values), p => Assert.Equal(p.First, p.Second, 5));
        // The rests are exact, not merely close.
        Assert.True(values[3] == 1f && values[7] == 0f && values[11] == -1f);
        Assert.Equal(-1f, host.InputState.GetAxisRaw("Horizontal"));

        // Reversing snaps through zero first.
        input.ReleaseKey(KeyCode.LeftArrow).PressKey(KeyCode.RightArrow);
        host.Step();
        // Easing straight from -1 would give -0.7 here; starting again from 0 gives 0.3.
        Assert.Equal(0.3f, host.InputState.GetAxis("Horizontal"), 5);
        var e = Assert.Throws<ArgumentException>(() => host.InputState.GetAxis("Throttle"));
        Assert.Contains("'Throttle'", e.Message);
    }

    [Fact]
    public void PointerAndWheelAxesAreThisFramesMovement()
    {
        using var host = TestHost.Create();
        host.Input().MoveMouse(100, 100);
        // This step sets the starting position, so the next one measures a movement of 30 and not
        // of 130.
        host.Step();
        host.Input().MoveMouse(130, 90).Scroll(2);
        host.Step();
        // Movement and scroll are scaled by a tenth: (30, -10) becomes (3, -1) and a scroll of 2
        // becomes 0.2.
        Assert.Equal((3f, -1f, 0.2f), (host.InputState.GetAxis("Mouse X"), host.InputState.GetAxis("Mouse Y"), host.InputState.GetAxis("Mouse ScrollWheel")), new AxisTriple());
        // With nothing fed in, the axes fall back to exact zeros, so the default comparison is
        // enough.
        host.Step();
        Assert.Equal((0f, 0f, 0f), (host.InputState.GetAxis("Mouse X"), host.InputState.GetAxis("Mouse Y"), host.InputState.GetAxis("Mouse ScrollWheel")));
    }

    private sealed class AxisTriple : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f && MathF.Abs(a.Item3 - b.Item3) < 1e-5f;
        /// <summary>
        /// Values that differ slightly can be equal here, so they must share a hash code; a
        /// constant keeps that rule.
        /// </summary>
        public int GetHashCode((float, float, float) v) => 0;
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Mouse1)]
    [InlineData(KeyCode.Space)]
    public void AnyKeyCoversKeysAndPointerButtonsAndDownLastsOneFrame(KeyCode key)
    {
        using var host = TestHost.Create();
        host.Step();
        Assert.False(host.InputState.anyKey);
        host.Input().PressKey(key);
        host.Step();
        Assert.True(host.InputState.anyKeyDown && host.InputState.anyKey && host.InputState.GetKeyDown(key));
        // The key is still held, but the "down" state ended with the frame of the press.
        host.Step();
        Assert.True(!host.InputState.anyKeyDown && host.InputState.anyKey && host.InputState.GetKey(key));
        host.Input().ReleaseKey(key);
        host.Step();
        // In the frame of the release the key already counts as not held, while GetKeyUp reports
        // it.
        Assert.True(!host.InputState.anyKey && host.InputState.GetKeyUp(key));
    }

    [Fact]
    public void MouseButtonsAnswerTheKeyQueryAndTheButtonQueryAlike()
    {
        using var host = TestHost.Create();
        host.Input().PressMouse(2);
        host.Step();
        Assert.True(host.InputState.GetKeyDown(KeyCode.Mouse2) && host.InputState.GetMouseButtonDown(2));
        // Button 2 is accepted above, while 3 throws instead of reading as not pressed.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.InputState.GetMouseButton(3));
    }
}
