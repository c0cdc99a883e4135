/*
 * Checks how the camera moves to another target or view point under a covering overlay. A smooth
 * move raises OverlayAlpha to full cover, cuts to the new pose while nothing can be seen, then
 * lets the overlay fall and fades in a panel; IsSwitchingTarget is true until the cut. SetTarget
 * takes a shorter path and ignores a view point whose target is already shown. Most tests begin
 * with Settled, because the camera also fades in at start and that fade uses the same overlay. The
 * later tests check that a pending restore or an interrupted move leaves nothing behind.
 */
using System.Numerics;
using Morvane.OrbitCamera;

namespace Countersteer.Game.Tests.OrbitCamera;

public class OrbitTransitionTests
{
    /// <summary>
    /// The target may be null, which the tests for a missing target rely on. The angle becomes part
    /// of the object's name, and the camera's warning quotes that name.
    /// </summary>
    private static zt_OrbitTargetPlaceholder ViewPoint(Transform target, float angle, float tilt, float distance)
    {
        var p = new GameObject($"View {angle}").AddComponent<zt_OrbitTargetPlaceholder>();
        p.m_target = target;
        p.angle = angle;
        p.tilt = tilt;
        p.distance = distance;
        return p;
    }

    /// <summary>
    /// Both parts start hidden, the group at alpha 0 and the object inactive, so a test can tell
    /// whether a move has shown them.
    /// </summary>
    private static (CanvasGroup cg, GameObject showAtEnd) Panel(string name)
    {
        var cg = new GameObject(name).AddComponent<CanvasGroup>();
        cg.alpha = 0f;
        var go = new GameObject(name + " Extra");
        go.SetActive(false);
        return (cg, go);
    }

    /// <summary>A rig whose start fade has finished.</summary>
    private static OrbitRig Settled()
    {
        var rig = OrbitRig.Create(o => o.AutoRotate = false);
        rig.Host.RunSeconds(1f);
        // The check allows values below zero because the last step of the fade may overshoot.
        Assert.True(rig.Orbit.OverlayAlpha <= 0f);
        return rig;
    }

    [Fact]
    public void TheStartFadeFallsOncePerGuiEventInAboutAQuarterSecond()
    {
        using var rig = OrbitRig.Create(o => o.AutoRotate = false);
        // A steady fall over a quarter of a second has about a fifth left after 0.2 s and nothing
        // after 0.3 s, hence the range here and the bound below.
        rig.Host.RunSeconds(0.2f);
        Assert.InRange(rig.Orbit.OverlayAlpha, 0.01f, 0.35f);
        rig.Host.RunSeconds(0.1f);
        Assert.True(rig.Orbit.OverlayAlpha <= 0f);
    }

    [Fact]
    public void TheSmoothMoveRisesToFullCoverThenCutsToTheViewPointThenFallsAndFadesThePanelIn()
    {
        using var rig = Settled();
        var other = new GameObject("Other Car").transform;
        other.position = new Vector3(3f, 0.5f, 1f);
        var view = ViewPoint(other, 90f, 20f, 4f);
        var (cg, extra) = Panel("Panel");

        rig.Orbit.SetCameraPositionAndRotationSmooth(view, cg, extra);
        var alphas = new List<float> { rig.Orbit.OverlayAlpha };
        // Until the cut, the old target must stay and the panel must remain hidden, so these are
        // checked on each frame of the rise. The reading added last comes from the frame that
        // ended the loop.
        while (rig.Orbit.IsSwitchingTarget)
        {
            Assert.Equal(rig.Target, rig.Orbit.Target);
            Assert.False(extra.activeSelf);
            Assert.Equal(0f, cg.alpha);
            rig.Host.Step();
            alphas.Add(rig.Orbit.OverlayAlpha);
        }
        // The rise runs at one per second of smoothed frame time: about 60 frames.
        Assert.InRange(alphas.Count, 55, 65);
        // The last reading is from the cut's step, where the fall has already begun.
        var rise = alphas.SkipLast(1).ToList();
        // Pairs each reading with the next, so one frame without a rise fails the test; the
        // message then lists all the readings.
        Assert.True(rise.Zip(rise.Skip(1)).All(p => p.Second > p.First), string.Join(" ", alphas));
        // Full cover has to be reached before the cut, or the jump to the new pose would be seen.
        Assert.True(rise[^1] >= 1f && alphas[^1] < 1f);

        // The view point computes the expected pose itself, so the camera is held to the same
        // geometry and not to numbers copied here.
        view.GetCameraLocation(out var pos, out var rot);
        Assert.Equal(other, rig.Orbit.Target);
        Assert.True(Vector3.Distance(pos, rig.Orbit.transform.position) < 1e-3f);
        Assert.True(extra.activeSelf);
        Assert.Equal(4f, rig.Orbit.WantedDistance, 3);
        // Compared without tolerance: the cut sets the distance in use together with the wanted
        // one, so no easing is left to show once the overlay clears.
        Assert.Equal(rig.Orbit.WantedDistance, rig.Orbit.Distance);
        Assert.Equal(90f, rig.Orbit.Horizontal, 2);
        Assert.Equal(20f, rig.Orbit.Vertical, 2);

        rig.Host.RunSeconds(0.5f);
        Assert.True(rig.Orbit.OverlayAlpha <= 0f);
        rig.Host.RunSeconds(1f);
        Assert.Equal(1f, cg.alpha);
        // The orbit carries on from that pose without drifting.
        Assert.True(Vector3.Distance(pos, rig.Orbit.transform.position) < 1e-3f);
    }

    [Fact]
    public void ASecondSmoothMoveBeforeTheCutReplacesTheFirstAndOnlyItsPanelAppears()
    {
        using var rig = Settled();
        var first = ViewPoint(rig.Target, 60f, 10f, 5f);
        var second = ViewPoint(rig.Target, -60f, 30f, 7f);
        var (cgA, extraA) = Panel("A");
        var (cgB, extraB) = Panel("B");

        rig.Orbit.SetCameraPositionAndRotationSmooth(first, cgA, extraA);
        // Twenty frames are about a third of the rise, so the first move is well under way but has
        // not cut yet.
        rig.Host.RunFrames(20);
        float mid = rig.Orbit.OverlayAlpha;
        rig.Orbit.SetCameraPositionAndRotationSmooth(second, cgB, extraB);
        Assert.True(rig.Orbit.OverlayAlpha >= mid, "the second move starts from the overlay as it is");
        // Long enough for the rise, the cut, the fall and the panel's fade. By then the first move
        // would have shown its own panel too, had it survived.
        rig.Host.RunSeconds(3f);

        Assert.Equal((0f, false), (cgA.alpha, extraA.activeSelf));
        Assert.Equal((1f, true), (cgB.alpha, extraB.activeSelf));
        Assert.Equal(-60f, Angles.Signed(rig.Orbit.transform.eulerAngles.Y), 1);
        Assert.Equal(7f, rig.Orbit.WantedDistance, 3);
    }

    [Fact]
    public void TheSmoothMoveToTheViewShownRunsAgain()
    {
        using var rig = Settled();
        // Angle 0, tilt 15 and distance 6 are the rig's starting pose, so nothing would change on
        // screen. The smooth move runs all the same, unlike SetTarget, and accepts null for both
        // panel arguments.
        var view = ViewPoint(rig.Target, 0f, 15f, 6f);
        rig.Orbit.SetCameraPositionAndRotationSmooth(view, null, null);
        rig.Host.Step();
        Assert.True(rig.Orbit.IsSwitchingTarget);
        Assert.True(rig.Orbit.OverlayAlpha > 0f);
    }

    [Fact]
    public void SetTargetWithAViewPointOfTheSameTargetChangesNothing()
    {
        using var rig = Settled();
        var pose = rig.Orbit.transform.position;
        // Angle, tilt and distance all differ from the current pose, so the call can be ignored on
        // account of the shared target alone.
        rig.Orbit.SetTarget(ViewPoint(rig.Target, 120f, 40f, 3f));
        rig.Host.RunFrames(10);
        Assert.False(rig.Orbit.IsSwitchingTarget);
        Assert.True(rig.Orbit.OverlayAlpha <= 0f);
        Assert.Equal(pose, rig.Orbit.transform.position);
    }

    [Fact]
    public void SetTargetWithAViewPointLooksAtItsTargetOnTheWayAndCutsToItsPoseInHalfASecond()
    {
        using var rig = Settled();
        var other = new GameObject("Other").transform;
        other.position = new Vector3(-4f, 0.5f, 2f);
        var view = ViewPoint(other, 45f, 25f, 5f);
        rig.Orbit.SetTarget(view);
        rig.Host.RunFrames(5);
        var toOther = Vector3.Normalize(other.position - rig.Orbit.transform.position);
        // A dot product above 0.999 means the camera faces the new target to within about 2.6°,
        // while the move is still on its way.
        Assert.True(Vector3.Dot(toOther, rig.Orbit.transform.forward) > 0.999f);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(other, rig.Orbit.Target);
        view.GetCameraLocation(out var pos, out _);
        Assert.True(Vector3.Distance(pos, rig.Orbit.transform.position) < 1e-3f);
    }

    [Fact]
    public void SetTargetWithATransformDriftsUnderTheFadeAndKeepsThePose()
    {
        using var rig = Settled();
        var other = new GameObject("Other").transform;
        var start = rig.Orbit.transform.position;
        rig.Orbit.SetTarget(other);
        rig.Host.RunFrames(10);
        var drift = rig.Orbit.transform.position - start;
        // The camera starts behind the target looking along +z, so this drift is upwards and
        // backwards with no sideways part. The old target stays assigned until the fade has
        // covered the view.
        Assert.True(drift.Y > 0f && drift.Z < 0f && MathF.Abs(drift.X) < 1e-4f, $"drift {drift}");
        Assert.Equal(rig.Target, rig.Orbit.Target);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(other, rig.Orbit.Target);
        rig.Host.RunSeconds(1f);
        Assert.True(rig.Orbit.OverlayAlpha <= 0f);
    }

    [Fact]
    public void AViewPointWithoutATargetLeavesTheCameraAloneAndSaysWhich()
    {
        using var rig = Settled();
        var view = ViewPoint(rig.Target, 0f, 0f, 5f);
        view.m_target = null;
        // The refusal happens within the call: no move has begun even before the next frame.
        rig.Orbit.SetCameraPositionAndRotationSmooth(view, null, null);
        Assert.False(rig.Orbit.IsSwitchingTarget);
        Assert.Contains(rig.Host.Texts(), t => t.Contains("View point 'View 0' has no target"));
    }

    [Theory]
    [InlineData(0, 90f, 0f)]
    [InlineData(1, 0f, 0f)]
    [InlineData(2, 0f, -90f)]
    [InlineData(3, 0f, 90f)]
    [InlineData(4, 0f, 180f)]
    [InlineData(5, 15f, 0f)]
    [InlineData(-1, 15f, 0f)]
    public void SetViewPointStopsAutoRotationAndTurnsToOneOfFiveSides(int side, float vertical, float horizontal)
    {
        using var rig = OrbitRig.Create();
        rig.Host.Step();
        rig.Orbit.AutoRotSpeed = 0f;
        // Sides 0 to 4 each give a fixed pair of angles, 0 looking straight down at 90°. The
        // numbers 5 and −1 lie outside that range and give 15° and 0°, which are also the rig's
        // starting angles. The angles are read without a step in between, so they must change
        // within the call.
        rig.Orbit.SetViewPoint(side);
        Assert.False(rig.Orbit.AutoRotate);
        Assert.Equal(vertical, rig.Orbit.Vertical, 3);
        Assert.Equal(horizontal, rig.Orbit.Horizontal, 1);
    }

    [Fact]
    public void ADistanceRestorePendingWhenAMoveStartsDoesNotOutliveIt()
    {
        using var rig = OrbitRig.Create(o => { o.AutoRotate = false; o.DetectCollisionLayers = 1 << OrbitRig.WallLayer; }, pitch: 0f);
        var wall = rig.Wall(new Vector3(0f, 0.5f, -3f), new Vector3(4f, 4f, 0.2f));
        rig.Host.RunSeconds(1f);
        Assert.Equal(2.7f, rig.Orbit.WantedDistance, 2);

        // The probe misses from here on, so the restore to 6 waits 0.4 s; a move to a view at 4 starts at once.
        wall.SetActive(false);
        // Lets the probe miss once, which starts the wait for the restore; without this frame
        // nothing would be pending when the move begins.
        rig.Host.Step();
        var view = ViewPoint(rig.Target, 40f, 10f, 4f);
        rig.Orbit.SetCameraPositionAndRotationSmooth(view, null, null);
        // Outlasts both the 0.4 s wait and the whole move. A restore that survived would have set
        // the wanted distance back to 6 instead of the view's 4.
        rig.Host.RunSeconds(3f);
        view.GetCameraLocation(out var pose, out _);
        Assert.Equal(4f, rig.Orbit.WantedDistance, 3);
        Assert.True(Vector3.Distance(pose, rig.Orbit.transform.position) < 0.01f, $"the camera stands at {rig.Orbit.transform.position}, the view at {pose}");
    }

    /// <summary>
    /// Three ways for a move to end early: a later request that can't be carried out, the loss of
    /// its goal, and the camera being switched off and on.
    /// </summary>
    public enum CutOff { ViewPointWithoutTarget, TargetDestroyed, CameraSwitchedOff }

    [Theory]
    [InlineData(CutOff.ViewPointWithoutTarget)]
    [InlineData(CutOff.TargetDestroyed)]
    [InlineData(CutOff.CameraSwitchedOff)]
    public void AMoveCutOffBeforeItsSwitchLeavesTheCameraListening(CutOff how)
    {
        using var rig = Settled();
        var goal = new GameObject("Goal").transform;
        goal.position = new Vector3(3f, 0.5f, 0f);
        // The goal is used by the case that destroys it; the others move around the rig's own
        // target, which survives.
        var view = ViewPoint(how == CutOff.TargetDestroyed ? goal : rig.Target, 90f, 10f, 5f);
        rig.Orbit.SetCameraPositionAndRotationSmooth(view, null, null);
        // Five of about sixty frames, so the interruption falls in the rise, well before the cut.
        rig.Host.RunFrames(5);
        Assert.True(rig.Orbit.IsSwitchingTarget);
        switch (how)
        {
            case CutOff.ViewPointWithoutTarget:
                rig.Orbit.SetCameraPositionAndRotationSmooth(ViewPoint(null!, 0f, 0f, 5f), null, null);
                break;
            case CutOff.TargetDestroyed:
                EngineObject.Destroy(goal.gameObject);
                break;
            case CutOff.CameraSwitchedOff:
                rig.Orbit.gameObject.SetActive(false);
                // A frame passes while the camera is off, so it has to cope with missing part of
                // its move and not just with a toggle inside one frame.
                rig.Host.Step();
                rig.Orbit.gameObject.SetActive(true);
                break;
        }
        rig.Host.RunSeconds(3f);
        Assert.False(rig.Orbit.IsSwitchingTarget);
        float yaw = rig.Orbit.Horizontal;
        // The real check on listening: had the interrupted move left input suspended, this drag
        // worth 20° would not change the yaw.
        rig.Drag(100f, 0f);
        Assert.NotEqual(yaw, rig.Orbit.Horizontal);
        // Also rules out an error logged along the way, for instance by a move still reaching for
        // its destroyed goal.
        Assert.Empty(rig.Host.Log.TextsAt(LogLevel.Error));
    }
}
