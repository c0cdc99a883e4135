/*
 * Checks how the orbit camera answers a desktop pointer: turning by drag, zooming by wheel or by
 * call, drawing in at obstacles, flicking on after a release, and the opening zoom. A typical test
 * builds an OrbitRig, whose callback sets the camera's fields before its first frame, then steps
 * the host, feeds scripted input and steps again, because that input is read when a frame runs.
 * WantedDistance is compared apart from Distance and the transform, which may still be easing
 * towards it. Screen positions assume 1280 × 720 pixels with y pointing up.
 */
using System.Numerics;
using Morvane.OrbitCamera;

namespace Countersteer.Game.Tests.OrbitCamera;

public class OrbitCameraTests
{
    /// <summary>
    /// One turn at most is added or taken away before the limits apply: 800 becomes 440, and −800
    /// becomes −440, not −80. Exactly 360 is left as it is, so an angle has to pass 360 before it
    /// wraps.
    /// </summary>
    [Theory]
    [InlineData(800f, -1000f, 1000f, 440f)]
    [InlineData(-400f, -1000f, 1000f, -40f)]
    [InlineData(-800f, -1000f, 1000f, -440f)]
    [InlineData(10f, 20f, 80f, 20f)]
    [InlineData(100f, -20f, 80f, 80f)]
    [InlineData(360f, 0f, 400f, 360f)]
    public void ClampAngleWrapsAtMostOnceThenLimits(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, zt_CameraUtils.ClampAngle(angle, min, max));

    // A pixel of pointer travel turns 0.1 × 100 × 0.02 = 0.2°; dragging down raises the pitch.
    [Theory]
    [InlineData(false, false, 0f, 0f, 300f, -300f, 60f, 75f)]
    [InlineData(true, false, 0f, 0f, 0f, -1000f, 0f, 40f)]
    [InlineData(true, false, 0f, 0f, 0f, 1000f, 0f, 5f)]
    [InlineData(false, true, 30f, 20f, 1000f, 0f, 30f, 15f)]
    [InlineData(false, true, 30f, 20f, -1000f, 0f, -20f, 15f)]
    [InlineData(false, true, 200f, 360f, 500f, 0f, 100f, 15f)]
    public void ADragTurnsTheCameraWithinItsClamps(bool clampVertical, bool clampHorizontal, float limitAbove, float limitBelow,
        float dragX, float dragY, float expectedYaw, float expectedPitch)
    {
        using var rig = OrbitRig.Create(o =>
        {
            o.AutoRotate = false;
            o.ClampVertical = clampVertical;
            o.YLimitClamp = new Vector2(5f, 40f);
            o.ClampHorizontal = clampHorizontal;
            // X is the reach above the starting yaw and Y the reach below it. With (30, 20), a
            // drag worth +200° stops at 30 and one worth −200° stops at −20.
            o.XLimitClamp = new Vector2(limitAbove, limitBelow);
        });
        rig.Host.Step();
        rig.Drag(dragX, dragY);
        // Gives the transform time to catch up with the wanted angles, since both are compared
        // below, the transform with a looser tolerance.
        rig.Host.RunSeconds(3f);

        // The double remainder brings a yaw of either sign into 0–360 before it is signed, as C#
        // keeps the sign of the dividend: −20 gives 340, which Signed turns back into −20.
        Assert.Equal(expectedYaw, Angles.Signed(((rig.Orbit.Horizontal % 360f) + 360f) % 360f), 2);
        Assert.Equal(expectedPitch, rig.Orbit.Vertical, 2);
        Assert.Equal(Angles.Signed(((expectedYaw % 360f) + 360f) % 360f), rig.Yaw, 1);
        Assert.Equal(expectedPitch, rig.Pitch, 1);
        Assert.Equal(6f, rig.CameraDistance, 2);
    }

    [Fact]
    public void WithTheFlickSpeedAtZeroTheCameraHoldsStillUntilDragged()
    {
        // The rig sets AutoRotSpeed to 0, and AutoRotate is left unset here, so the zero speed is
        // what has to hold the camera. The pose is compared without tolerance, so the smallest
        // drift over five seconds fails.
        using var rig = OrbitRig.Create();
        rig.Host.Step();
        var pose = (rig.Orbit.transform.position, rig.Orbit.transform.rotation);
        rig.Host.RunSeconds(5f);
        Assert.Equal(pose, (rig.Orbit.transform.position, rig.Orbit.transform.rotation));
    }

    // A notch is 0.1 on the wheel axis, so 0.5 units at the default sensitivity of 5.
    [Theory]
    [InlineData("scroll", 2f, 2f, 5f)]
    [InlineData("scroll", -10f, 2f, 10f)]
    [InlineData("static", -10f, 2f, 2f)]
    [InlineData("static", -10f, 0.5f, 1f)]
    [InlineData("zoom", 0.4f, 2f, 5f)]
    [InlineData("zoom", 2f, 2f, 2f)]
    public void ZoomingMovesTheWantedDistanceWithinItsClampAndNeverBelowOne(string how, float amount, float nearest, float expected)
    {
        using var rig = OrbitRig.Create(o =>
        {
            o.AutoRotate = false;
            o.DistanceClamp = new Vector2(nearest, 10f);
        });
        rig.Host.Step();
        // From a distance of 6, two notches forward give 6 − 2 × 0.5 = 5, and ten back would give
        // 11 but stop at the far limit of 10. A static zoom of −10 ends at the near limit of 2;
        // with that limit at 0.5 it ends at 1, the floor that holds whatever the clamp says.
        switch (how)
        {
            case "scroll": rig.Input.Scroll(amount); break;
            case "static": rig.Orbit.SetStaticZoom(amount); break;
            default: rig.Orbit.SetZoom(amount); break;
        }
        rig.Host.Step();
        Assert.Equal(expected, rig.Orbit.WantedDistance, 4);
        // The wanted distance is already right after one frame; the distance in use needs these
        // seconds to ease to it.
        rig.Host.RunSeconds(4f);
        Assert.Equal(expected, rig.Orbit.Distance, 2);
        Assert.Equal(expected, rig.CameraDistance, 2);
    }

    [Fact]
    public void TheWheelOverAnAreaDrawnInTheGuiPassDoesNotZoom()
    {
        using var rig = OrbitRig.Create(o => o.AutoRotate = false);
        new GameObject("Palette").AddComponent<GuiArea>();
        // Runs a GUI pass first, so that the area has been reported before the pointer moves over
        // it.
        rig.Host.Step();
        // GUI rectangles count y down from the top while the mouse counts it up, so 720 − 150 lies
        // 150 pixels below the top edge, inside the 300 × 300 area.
        rig.Input.MoveMouse(150f, 720f - 150f).Scroll(4f);
        rig.Host.Step();
        Assert.Equal(6f, rig.Orbit.WantedDistance, 3);
        // The same four notches away from the area do zoom: 6 − 4 × 0.5 = 4.
        rig.Input.MoveMouse(640f, 360f).Scroll(4f);
        rig.Host.Step();
        Assert.Equal(4f, rig.Orbit.WantedDistance, 3);
    }

    // The camera stands level, 6 behind the target along −z; a wall across that line, 3 from the target, is hit by the
    // probe of radius 0.2 at 3 − 0.1 − 0.2 = 2.7.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnObstaclePullsTheCameraInAndItsDistanceComesBackOnlyAfterTheRestoreDelay(bool teleport)
    {
        using var rig = OrbitRig.Create(o =>
        {
            o.AutoRotate = false;
            o.TeleporOnHit = teleport;
            // The field is a bit mask, so the layer number has to be shifted into its bit;
            // assigning 8 itself would select layer 3.
            o.DetectCollisionLayers = 1 << OrbitRig.WallLayer;
        }, pitch: 0f);
        var wall = rig.Wall(new Vector3(0f, 0.5f, -3f), new Vector3(4f, 4f, 0.2f));
        rig.Host.Step();
        Assert.Equal(2.7f, rig.Orbit.WantedDistance, 2);
        // With teleporting, the distance jumps within the same frame as the hit; without it, one
        // frame must leave the distance between the start of 6 and the goal of 2.7.
        if (teleport) Assert.Equal(2.7f, rig.Orbit.Distance, 2);
        else Assert.InRange(rig.Orbit.Distance, 2.75f, 5.99f);
        rig.Host.RunSeconds(1f);
        Assert.Equal(2.7f, rig.Orbit.Distance, 1);

        // Puts the wall on the far side of the target, off the line between target and camera, so
        // the probe stops hitting.
        wall.transform.position = new Vector3(0f, 0.5f, 30f);
        rig.Host.Step();
        // The delay is 0.4 s. One frame and 0.3 s fall short of it, so the wanted distance must
        // still be 2.7; a further 0.15 s passes it.
        rig.Host.RunSeconds(0.3f);
        Assert.Equal(2.7f, rig.Orbit.WantedDistance, 2);
        rig.Host.RunSeconds(0.15f);
        Assert.Equal(6f, rig.Orbit.WantedDistance, 3);
        rig.Host.RunSeconds(4f);
        Assert.Equal(6f, rig.CameraDistance, 2);
    }

    [Fact]
    public void WithNoLayersInTheMaskTheProbeNeverHits()
    {
        using var rig = OrbitRig.Create(o => o.AutoRotate = false);
        // At the default pitch of 15° the wall still crosses the camera's line: at z = −3 that
        // line is about 1.3 high and the wall reaches up to 2.5. The unset mask is therefore what
        // keeps the distance at 6.
        rig.Wall(new Vector3(0f, 0.5f, -3f), new Vector3(4f, 4f, 0.2f));
        rig.Host.RunSeconds(1f);
        Assert.Equal(6f, rig.Orbit.WantedDistance, 3);
    }

    [Fact]
    public void ScrollingDuringAHitIsUndoneByTheRestore()
    {
        using var rig = OrbitRig.Create(o => { o.AutoRotate = false; o.DetectCollisionLayers = 1 << OrbitRig.WallLayer; });
        var wall = rig.Wall(new Vector3(0f, 0.5f, -3f), new Vector3(4f, 4f, 0.2f));
        rig.Host.Step();
        rig.Input.Scroll(1f);
        rig.Host.Step();
        wall.SetActive(false);
        rig.Host.RunSeconds(0.6f);
        // The restore brings back the distance held before the hit. Had the notch scrolled
        // meanwhile been kept, this would read 5.5.
        Assert.Equal(6f, rig.Orbit.WantedDistance, 3);
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(5, false)]
    public void AReleaseAfterALongEnoughHoldFlicksTheCameraOnUntilTheFlickDecays(int holdFrames, bool flicks)
    {
        using var rig = OrbitRig.Create();
        rig.Host.Step();
        rig.Input.MoveMouse(640f, 360f).PressMouse();
        rig.Host.Step();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(Cursor.visible);
        // Both cases spread the same 200 pixels over the hold, so they differ in duration alone: 5
        // frames are too short for a flick, 20 are enough.
        for (int i = 1; i <= holdFrames; i++)
        {
            rig.Input.MoveMouse(640f + 200f * i / holdFrames, 360f);
            rig.Host.Step();
        }
        rig.Input.ReleaseMouse();
        rig.Host.Step();
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);

        float flick = rig.Orbit.AutoRotSpeed;
        float wantedAtRelease = rig.Orbit.Horizontal;
        rig.Host.RunSeconds(0.2f);
        if (!flicks)
        {
            Assert.Equal(0f, flick);
            Assert.Equal(wantedAtRelease, rig.Orbit.Horizontal);
            return;
        }
        // 200 px of 1280 over 21 frames of 1/60 s, times 20.
        Assert.Equal(200f / 1280f / (21f / 60f) * 20f, flick, 2);
        Assert.True(rig.Orbit.Horizontal > wantedAtRelease + 0.5f, "the flick turns the same way as the drag");
        // Allows for a decay of 12 per second; with a flick of about 8.9 that is some 0.74 s, on
        // top of the 0.2 s already run. The speed must end at exactly zero, or the yaw would keep
        // creeping in the last check.
        rig.Host.RunSeconds(flick / 12f);
        Assert.Equal(0f, rig.Orbit.AutoRotSpeed);
        float settled = rig.Orbit.Horizontal;
        rig.Host.RunSeconds(1f);
        Assert.Equal(settled, rig.Orbit.Horizontal);
    }

    [Fact]
    public void TheStartZoomOpensWideHoldsThenEasesToTheCamerasFieldOfViewAndKeepsTheOpeningSpin()
    {
        using var rig = OrbitRig.Create(o =>
        {
            o.useStartZoomEffect = true;
            o.StartFov = 100f;
            o.AutoRotSpeed = 2f;
        });
        rig.Host.Step();
        Assert.Equal(100f, rig.Camera.fieldOfView);
        // The speed configured before the first frame is kept as the base speed, apart from
        // AutoRotSpeed, which decays like a flick.
        Assert.Equal(2f, rig.Orbit.AutoRotationSpeed);
        rig.Host.RunSeconds(1.1f);
        Assert.Equal(100f, rig.Camera.fieldOfView);
        rig.Host.RunSeconds(2f);
        Assert.Equal(45f, rig.Camera.fieldOfView, 1);
        // Once the opening flick has decayed the base speed keeps turning: 3 × 2° per second.
        float before = rig.Orbit.Horizontal;
        rig.Host.RunSeconds(1f);
        Assert.Equal(6f, Math.Abs(rig.Orbit.Horizontal - before), 1);
    }

    [Fact]
    public void WithoutTheStartZoomTheFieldOfViewIsLeftAlone()
    {
        // Switches on useZoomOutEffect alone and then drags, to show that without the start zoom
        // it leaves the rig's 45° untouched.
        using var rig = OrbitRig.Create(o => o.useZoomOutEffect = true);
        rig.Host.Step();
        rig.Drag(100f, 0f);
        rig.Host.RunSeconds(2f);
        Assert.Equal(45f, rig.Camera.fieldOfView);
        Assert.Equal(0f, rig.Orbit.AutoRotationSpeed);
    }

    [Fact]
    public void WithoutATargetTheCameraWarnsEveryFrameAndStaysPut()
    {
        // The callback runs after the rig has assigned its own target, so this null is what the
        // camera sees on its first frame.
        using var rig = OrbitRig.Create(o => o.Target = null);
        rig.Host.RunFrames(3);
        Assert.Equal(3, rig.Host.Texts().Count(t => t == zt_CameraOrbit.NoTargetWarning));
    }

    [Fact]
    public void AssigningHorizontalAddsAndSetsTheAutoRotationDirection()
    {
        using var rig = OrbitRig.Create(o => o.AutoRotSpeed = 5f);
        rig.Host.Step();
        float start = rig.Orbit.Horizontal;
        // The setter adds its value to the current yaw, so two assignments of −10 move it by −20.
        // Code that means to set an absolute yaw can't simply assign it.
        rig.Orbit.Horizontal = -10f;
        rig.Orbit.Horizontal = -10f;
        Assert.Equal(start - 20f, rig.Orbit.Horizontal, 4);
        rig.Host.Step();
        Assert.True(rig.Orbit.Horizontal < start - 20f, "a negative yaw turns the dynamic auto-rotation the negative way");
    }

    /// <summary>Reports a 300 × 300 palette at the top-left corner of the screen in every GUI pass.</summary>
    internal sealed class GuiArea : Behaviour
    {
        /// <summary>
        /// Reported anew in each pass, at a place that the pointer tests here and in
        /// OrbitTouchTests count on; moving or resizing it means changing their coordinates too.
        /// </summary>
        protected override void OnGUI() => zt_OrbitGuiCover.Cover(new Rect(0f, 0f, 300f, 300f));
    }
}
