/*
 * Checks the ways of steering the orbit camera other than a plain mouse drag, such as touch pad,
 * raw touches and on-screen button, and the things that must keep a press away from it. Element
 * puts a component on a canvas at the screen centre, where a pointer or touch at (640, 360)
 * reaches it; the test then links the component to the rig's camera and steps the host around each
 * input. Several components work by switching the camera's Interact and CanRotate flags off and on
 * again, so tests check both the suspension and its end. Cursor state is static and is checked
 * alongside.
 */
using System.Numerics;
using Morvane.OrbitCamera;

namespace Countersteer.Game.Tests.OrbitCamera;

public class OrbitTouchTests
{
    /// <summary>A 400 × 400 element at the screen centre on a canvas, carrying <typeparamref name="T"/>.</summary>
    private static T Element<T>(string name = "Pad") where T : Behaviour
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject(name);
        go.transform.SetParent(canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // On the 1280 × 720 screen this covers x from 440 to 840 and y from 160 to 560. Tests pick
        // points inside or outside that range, so a new size has to keep 100 and 1200 outside.
        rt.sizeDelta = new Vector2(400f, 400f);
        go.AddComponent<Image>();
        // Added last, so the component finds its rectangle and image already in place.
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Auto-rotation is off so that a change of yaw can come from the touches alone.
    /// </summary>
    private static OrbitRig Rig() => OrbitRig.Create(o => { o.AutoRotate = false; o.isForMobile = true; });

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void ADragOnThePadStepsTheYawPerEventOnlyWithoutTheEditorOverride(bool overrideEditor, float stepPerEvent)
    {
        using var rig = Rig();
        var pad = Element<zt_OrbitTouchPad>();
        pad.cameraOrbit = rig.Orbit;
        pad.OverrideEditor = overrideEditor;
        rig.Host.Step();
        float start = rig.Orbit.Horizontal;
        rig.Input.TouchDown(0, new Vector2(640f, 360f));
        rig.Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            // Each move gets its own frame, so that each raises its own drag event; the yaw steps
            // once per event, not by the pixels travelled.
            rig.Input.TouchMove(0, new Vector2(640f + 20f * i, 360f));
            rig.Host.Step();
        }
        Assert.True(pad.touched);
        // Each move of 20 px is past the 10 px drag threshold: five drag events, one step each.
        Assert.Equal(start + 5 * stepPerEvent, rig.Orbit.Horizontal, 3);
        rig.Input.TouchUp(0);
        rig.Host.Step();
        Assert.False(pad.touched);
        Assert.Equal(Vector2.Zero, pad.direction);
    }

    [Fact]
    public void ASecondFingerIsNotTrackedAndLiftingItKeepsTheFirst()
    {
        using var rig = Rig();
        var pad = Element<zt_OrbitTouchPad>();
        pad.cameraOrbit = rig.Orbit;
        rig.Host.Step();
        // Ids 3 and 4 are used instead of 0 and 1, so the final check on pointerID can't pass by
        // accident on a default of 0.
        rig.Input.TouchDown(3, new Vector2(600f, 360f));
        rig.Host.Step();
        rig.Input.TouchDown(4, new Vector2(700f, 360f));
        rig.Host.Step();
        rig.Input.TouchUp(4);
        rig.Host.Step();
        Assert.Equal((true, 3), (pad.touched, pad.pointerID));
    }

    // Spreading two fingers by 100 px: 100 × 0.01 per drag event on the pad, 100 × 0.01 / π per moved touch.
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 2f / 3.1415927f)]
    public void SpreadingTwoFingersZoomsInAndSuspendsTheCameraUntilAFifthOfASecondLater(bool rawTouches, float expectedIn)
    {
        using var rig = Rig();
        Behaviour input;
        // The raw component sits on a plain object outside any canvas, whereas the pad needs an
        // element under the fingers to receive drag events. Both get the same pinch speed, so the
        // expected results differ by the factor of π alone.
        if (rawTouches)
        {
            var t = new GameObject("Touch").AddComponent<zt_OrbitTouch>();
            t.m_CameraOrbit = rig.Orbit;
            t.m_PinchZoomSpeed = 0.01f;
            input = t;
        }
        else
        {
            var pad = Element<zt_OrbitTouchPad>();
            pad.cameraOrbit = rig.Orbit;
            pad.m_PinchZoomSpeed = 0.01f;
            input = pad;
        }
        rig.Host.Step();
        rig.Input.TouchDown(0, new Vector2(600f, 360f)).TouchDown(1, new Vector2(680f, 360f));
        rig.Host.Step();
        float before = rig.Orbit.WantedDistance;
        // The gap grows from 80 to 180 pixels within one frame. Both fingers move, so the zoom is
        // applied twice: 2 × 1 on the pad, taking 6 to 4, and 2 × 0.318 for raw touches, taking it
        // to about 5.36.
        rig.Input.TouchMove(0, new Vector2(550f, 360f)).TouchMove(1, new Vector2(730f, 360f));
        rig.Host.Step();

        Assert.Equal(before - expectedIn, rig.Orbit.WantedDistance, 3);
        Assert.False(rig.Orbit.Interact);
        Assert.False(rig.Orbit.CanRotate);
        // The flags come back 0.2 s after the pinch: 0.15 s is still too early, and 0.25 s in all
        // is past it.
        rig.Host.RunSeconds(0.15f);
        Assert.False(rig.Orbit.CanRotate);
        rig.Host.RunSeconds(0.1f);
        Assert.True(rig.Orbit.Interact && rig.Orbit.CanRotate);
        // Each class has its own Pinched property, so the shared variable has to be cast to the
        // type that was built.
        Assert.False(input is zt_OrbitTouchPad p ? p.Pinched : ((zt_OrbitTouch)input).Pinched);
    }

    [Fact]
    public void ARotateButtonHeldForASecondTurnsAboutSixtyFiveDegreesAndSlidingOffStopsIt()
    {
        using var rig = OrbitRig.Create(o => o.AutoRotate = false);
        var button = Element<zt_OrbitButton>("Rotate");
        button.CameraOrbit = rig.Orbit;
        rig.Host.Step();
        float start = rig.Orbit.Horizontal;
        rig.Input.MoveMouse(640f, 360f);
        rig.Host.Step();
        // Hovering over the button is enough to suspend the camera, before any press, so the press
        // that follows can't start an orbit drag as well.
        Assert.False(rig.Orbit.Interact);
        rig.Input.PressMouse();
        rig.Host.RunFrames(60);
        // The total is 5 plus 60 over 60 frames, which make one second.
        Assert.Equal(start + 5f + 60f, rig.Orbit.Horizontal, 2);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        // Slides to x = 1200, beyond the button's right edge at 840, with the mouse still held.
        // Leaving must end the turning and give the camera back its Interact flag.
        rig.Input.MoveMouse(1200f, 360f);
        rig.Host.Step();
        Assert.False(button.isMaitain);
        Assert.True(rig.Orbit.Interact);
        float afterSlide = rig.Orbit.Horizontal;
        rig.Host.RunFrames(10);
        // The press began on the button, so dragging on from there does not orbit the camera either.
        Assert.Equal(afterSlide, rig.Orbit.Horizontal);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    [Fact]
    public void APressOnAButtonUnderTheUiBlockerNeverOrbitsNorLocksTheCursor()
    {
        using var rig = OrbitRig.Create(o => o.AutoRotate = false);
        var blocker = Element<zt_OrbitUIBlocker>("Panel");
        blocker.CameraOrbit = rig.Orbit;
        rig.Host.Step();
        float yaw = rig.Orbit.Horizontal;
        // The press lands on the panel, and where a press begins decides whether it orbits;
        // otherwise these 500 pixels would turn the camera by 100°.
        rig.Drag(500f, 0f, fromX: 640f, fromY: 360f);
        rig.Host.RunFrames(5);
        Assert.Equal(yaw, rig.Orbit.Horizontal);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        // A drag that begins in the open turns the camera, also while it passes over the panel.
        rig.Drag(500f, 0f, fromX: 100f, fromY: 360f);
        // This drag runs from x = 100 to 600 and enters the panel at 440. The threshold is half of
        // the full 100°, so the check leaves room for smoothing but fails if the turn stops at the
        // outset.
        Assert.True(rig.Orbit.Horizontal > yaw + 50f);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressOverAnAreaOfTheGuiPassNeverOrbitsNorLocksTheCursor(bool reported)
    {
        using var rig = OrbitRig.Create(o => o.AutoRotate = false);
        // One palette announces its area through zt_OrbitGuiCover, the other just draws a texture;
        // a press must be held back over either.
        if (reported) new GameObject("Palette").AddComponent<OrbitCameraTests.GuiArea>();
        else new GameObject("Palette").AddComponent<DrawnPalette>();
        rig.Host.Step();
        float yaw = rig.Orbit.Horizontal;
        rig.Input.MoveMouse(150f, 720f - 150f);
        rig.Host.Step();
        rig.Input.PressMouse();
        rig.Host.Step();
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        // Drags 450 pixels, out of the area and with the button down, which would be worth 90° had
        // the press counted.
        rig.Input.MoveMouse(600f, 720f - 150f);
        rig.Host.RunFrames(3);
        rig.Input.ReleaseMouse();
        rig.Host.Step();
        Assert.Equal(yaw, rig.Orbit.Horizontal);
    }

    [Fact]
    public void InputComponentsWithoutACameraWarnAtEachEvent()
    {
        using var rig = Rig();
        var pad = Element<zt_OrbitTouchPad>();
        rig.Host.Step();
        rig.Input.TouchDown(0, new Vector2(640f, 360f));
        rig.Host.Step();
        rig.Input.TouchUp(0);
        rig.Host.Step();
        // One warning for the touch going down and one for it lifting, as the pad's cameraOrbit
        // was never assigned.
        Assert.Equal(2, rig.Host.Texts().Count(t => t == "Please assign a camera orbit target"));
        Assert.False(pad.touched);
    }

    [Fact]
    public void MobileTouchWithoutATouchPadWarnsAtSetUp()
    {
        // No pad exists in this scene, so the camera's first frame has to log the warning.
        using var rig = OrbitRig.Create(o => o.RotateInputKey = CameraMouseInputType.MobileTouch);
        rig.Host.Step();
        Assert.Contains(zt_CameraOrbit.NoTouchPadWarning, rig.Host.Texts());
    }

    [Fact]
    public void TheDemoPanelStepsThroughItsViewPointsAndWrapsAtBothEnds()
    {
        using var rig = OrbitRig.Create(o => o.AutoRotate = false);
        var demo = new GameObject("Demo").AddComponent<zt_COExample>();
        demo.Orbit = rig.Orbit;
        demo.placeholdersTargets = Enumerable.Range(0, 3).Select(i =>
        {
            var target = new GameObject($"Car {i}").transform;
            target.position = new Vector3(i * 4f, 0.5f, 0f);
            var p = new GameObject($"View {i}").AddComponent<zt_OrbitTargetPlaceholder>();
            p.m_target = target;
            return p;
        }).ToArray();
        demo.CurrenTragetText = new GameObject("Label").AddComponent<Text>();
        rig.Host.Step();
        Assert.Equal("Car 0", demo.CurrenTragetText.text);

        demo.ChangeTarget(false);
        // Stepping back from index 0 wraps to 2. Index and label change within the call, before
        // any frame has run, while the camera's own target is checked a second later.
        Assert.Equal((2, "Car 2"), (demo.CurrentTarget, demo.CurrenTragetText.text));
        demo.ChangeTarget(true);
        Assert.Equal(0, demo.CurrentTarget);
        rig.Host.RunSeconds(1f);
        // This is the demo's "Car 0"; the rig's own target is named "Car", so the check shows that
        // the camera really switched.
        Assert.Equal("Car 0", rig.Orbit.Target!.gameObject.name);
    }

    [Fact]
    public void ACameraSwitchedOffMidDragGivesTheCursorBack()
    {
        using var rig = OrbitRig.Create(o => o.AutoRotate = false);
        rig.Host.Step();
        rig.Input.PressMouse();
        rig.Host.Step();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        // No frame runs between this and the check, so the cursor has to be released as the object
        // is switched off and not in a later update.
        rig.Orbit.gameObject.SetActive(false);
        Assert.Equal((CursorLockMode.None, true), (Cursor.lockState, Cursor.visible));
    }

    /// <summary>Draws a 300 × 300 picture at the top-left corner in the GUI pass, reporting nothing.</summary>
    private sealed class DrawnPalette : Behaviour
    {
        /// <summary>
        /// The rectangle matches the one GuiArea reports, so one set of pointer positions serves
        /// both cases.
        /// </summary>
        protected override void OnGUI() => GUI.DrawTexture(new Rect(0f, 0f, 300f, 300f), Texture2D.whiteTexture);
    }
}
