/*
 * Checks that a press and release made between two frames still reaches the polled key and button
 * queries, UI clicks and the GUI event pass. Each test queues taps through the host's input
 * driver, steps the host, then reads the state or the logs which that step leaves behind.
 */
using System.Numerics;
using Countersteer.Engine.Tests.UI;
using static Countersteer.Engine.Tests.UI.UiFixture;

namespace Countersteer.Engine.Tests.Input;

/// <summary>A press released again before the next frame (a quick tap, a touchpad click) is still one press.</summary>
public class TapTests
{
    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Mouse0)]
    [InlineData(KeyCode.Mouse1)]
    public void ATapInsideOneFrameIsOneDownThenOneUp(KeyCode key)
    {
        using var host = TestHost.Create();
        host.Step();
        var input = host.InputState;
        // Mouse keys are asked through the button query, whose index is the distance from Mouse0,
        // so Mouse0 is button 0.
        bool mouse = KeyCodes.IsMouse(key);
        var frames = new List<(bool down, bool held, bool up)>();
        host.Input().Tap(key);
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            // A mouse button answers the button query as it answers the key query.
            bool down = mouse ? input.GetMouseButtonDown(key - KeyCode.Mouse0) : input.GetKeyDown(key);
            frames.Add((down, input.GetKey(key), input.GetKeyUp(key)));
        }
        // The release is held back one frame: down and held come together in the first frame, up
        // alone in the second, nothing in the third.
        Assert.Equal(new[] { (true, true, false), (false, false, true), (false, false, false) }, frames);
    }

    [Theory]
    [InlineData(KeyCode.Backspace)]
    [InlineData(KeyCode.Mouse0)]
    public void TapsInConsecutiveFramesEachComeDown(KeyCode key)
    {
        using var host = TestHost.Create();
        host.Step();
        int downs = 0;
        for (int i = 0; i < 4; i++)
        {
            // Spending two whole frames on each tap would show a press in every other frame and
            // count 2 instead of 4.
            host.Input().Tap(key);
            host.Step();
            if (KeyCodes.IsMouse(key) ? host.InputState.GetMouseButtonDown(key - KeyCode.Mouse0) : host.InputState.GetKeyDown(key)) downs++;
        }
        Assert.Equal(4, downs);
    }

    [Fact]
    public void ATapOnAButtonClicksItOnceAndTheGuiPassSeesItsPressAndRelease()
    {
        using var host = TestHost.Create();
        var button = Button(Canvas(), "Go", new Vector2(100, 40));
        var journal = button.gameObject.AddComponent<PointerJournal>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var gui = new GameObject("gui").AddComponent<PointerWatcher>();
        host.Step();
        host.Input().MoveMouse(host.Ui().CentreOf("Canvas/Go")).Tap(KeyCode.Mouse0);
        host.Step();
        Assert.True(host.InputState.GetMouseButtonDown(0));
        // The release arrives a frame after the press, so the click can't be counted yet; the
        // further frames would also expose a repeated one.
        host.RunFrames(3);

        Assert.Equal(1, clicks);
        Assert.Equal(1, journal.log.Count(l => l.StartsWith("click", StringComparison.Ordinal)));
        Assert.Equal(1, gui.log.Count(l => l.StartsWith("MouseDown", StringComparison.Ordinal)));
        Assert.Equal(1, gui.log.Count(l => l.StartsWith("MouseUp", StringComparison.Ordinal)));
    }
}
