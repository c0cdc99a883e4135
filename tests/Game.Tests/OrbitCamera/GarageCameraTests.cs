/*
 * Exercises the garage's orbit camera in a running menu host: its opening zoom, view points, drag
 * limits, pointer lock, wall avoidance and replacement between scenes. Tests load a scene, fetch
 * the camera from the static zt_CameraOrbit.Instance, drive it by simulated input or direct calls,
 * and let seconds pass before reading it, because its movements are eased. The wall tests share
 * ZoomOutTowardTheRightWall, which leaves the camera pressed toward the right wall.
 */
using System.Numerics;
using Morvane.OrbitCamera;

namespace Countersteer.Game.Tests.OrbitCamera;

public class GarageCameraTests
{
    /// <summary>
    /// Steps once after loading, so the scene has run a frame before a test asks for the camera
    /// instance. The caller disposes the host.
    /// </summary>
    private static EngineHost Garage()
    {
        var host = MenuHost.Create();
        host.LoadScene("Garage");
        host.Step();
        return host;
    }

    [Fact]
    public void TheGarageCameraOpensAtAReadableFieldOfViewAndThenHoldsStill()
    {
        using var host = Garage();
        var cam = zt_CameraOrbit.Instance!;
        Assert.Equal("Main Camera", cam.gameObject.name);
        Assert.InRange(cam.CameraComponent!.fieldOfView, 40f, 70f);
        host.RunSeconds(3f);
        Assert.Equal(42f, cam.CameraComponent!.fieldOfView, 1);
        var pose = (cam.transform.position, cam.transform.rotation);
        host.RunSeconds(5f);
        // The pose is compared without a tolerance, so even a tiny leftover drift during these
        // five seconds fails.
        Assert.Equal(pose, (cam.transform.position, cam.transform.rotation));
        Assert.Equal(7.5f, cam.Distance, 1);
    }

    /// <summary>
    /// Resting on a button turns the camera's interaction off, and the opening zoom must still
    /// finish at 42 degrees. The pointer is put in the middle of the button's screen rectangle
    /// before time runs.
    /// </summary>
    [Fact]
    public void TheStartZoomEasesInAlsoWhileThePointerRestsOnAButton()
    {
        var host = MenuHost.Create();
        using var _ = host;
        host.LoadScene("Garage");
        host.Step();
        var career = host.FindByPath("Canvas/Garage Screen/Bottom Panel/Career")!.GetComponent<RectTransform>()!.screenRect;
        host.Input().MoveMouse(career.x + career.width / 2f, career.y + career.height / 2f);
        host.RunSeconds(3f);
        Assert.False(zt_CameraOrbit.Instance!.Interact);
        Assert.Equal(42f, zt_CameraOrbit.Instance!.CameraComponent!.fieldOfView, 1);
    }

    /// <summary>
    /// The position is checked twice, three seconds apart: the first check shows that the view is
    /// reached, the second that nothing pulls the camera away afterwards.
    /// </summary>
    [Theory]
    [InlineData("View Points/Default")]
    [InlineData("View Points/Wheels")]
    [InlineData("View Points/Paint")]
    [InlineData("View Points/Suspension")]
    public void EachViewPointIsReachedAndKept(string path)
    {
        using var host = Garage();
        host.RunSeconds(2f);
        var cam = zt_CameraOrbit.Instance!;
        var view = host.FindByPath(path)!.GetComponent<zt_OrbitTargetPlaceholder>()!;
        cam.SetCameraPositionAndRotationSmooth(view, null, null);
        host.RunSeconds(3f);
        view.GetCameraLocation(out var pos, out _);
        Assert.True(Vector3.Distance(pos, cam.transform.position) < 0.01f, $"{path}: camera at {cam.transform.position}, view at {pos}");
        host.RunSeconds(3f);
        Assert.True(Vector3.Distance(pos, cam.transform.position) < 0.01f, $"{path} drifted to {cam.transform.position}");
    }

    /// <summary>
    /// The camera starts at 9.6 degrees and a negative dy raises the tilt. The small drags must
    /// land inside a range; the 600 pixel ones would overshoot and must stop exactly at 60 or 3,
    /// give or take 0.01.
    /// </summary>
    [Theory]
    [InlineData(-60f, 15f, 30f)]
    [InlineData(-600f, 60f, 60f)]
    [InlineData(30f, 3f, 9f)]
    [InlineData(600f, 3f, 3f)]
    public void AVerticalDragTiltsTheGarageCameraWithinThreeToSixtyDegrees(float dy, float least, float most)
    {
        using var host = Garage();
        host.RunSeconds(3f);
        var cam = zt_CameraOrbit.Instance!;
        Assert.Equal(9.6f, Angles.Signed(cam.transform.eulerAngles.X), 1);
        var input = host.Input();
        input.MoveMouse(640f, 480f);
        host.Step();
        input.PressMouse();
        host.Step();
        // Spreads the drag over twenty frames, 30 pixels a frame for the 600 pixel rows, as a hand
        // would, instead of one leap.
        for (int i = 1; i <= 20; i++)
        {
            input.MoveMouse(640f, 480f + dy * i / 20f);
            host.Step();
        }
        input.ReleaseMouse();
        // The tilt is eased toward its target, so it is read only after it has had time to settle.
        host.RunSeconds(2f);
        Assert.InRange(Angles.Signed(cam.transform.eulerAngles.X), least - 0.01f, most + 0.01f);
    }

    /// <summary>
    /// Repeats the drag seven times, so that a lock or hidden pointer left over from one drag would
    /// show in the next.
    /// </summary>
    [Fact]
    public void EachDragLocksThePointerAtItsPressAndEachReleaseFreesIt()
    {
        using var host = Garage();
        host.RunSeconds(3f);
        var input = host.Input();
        var at = new Vector2(640f, 480f);
        input.MoveMouse(at);
        host.Step();
        for (int drag = 0; drag < 7; drag++)
        {
            input.PressMouse();
            host.Step();
            Assert.Equal((CursorLockMode.Locked, false), (Cursor.lockState, Cursor.visible));
            for (int i = 1; i <= 10; i++)
            {
                input.MoveMouse(at + new Vector2(6f * i, 2f * i));
                host.Step();
            }
            input.ReleaseMouse();
            host.Step();
            Assert.Equal((CursorLockMode.None, true), (Cursor.lockState, Cursor.visible));
            // The next press starts where this release left the pointer.
            host.Step();
        }
    }

    /// <summary>
    /// The zoom asks for 10 from a start of 6.5. A distance of at least 7.5 shows that it did zoom
    /// out, and the upper limit shows that the wall stopped it.
    /// </summary>
    [Fact]
    public void ZoomingOutTowardASideWallPullsTheCameraIn()
    {
        using var host = Garage();
        var cam = ZoomOutTowardTheRightWall(host);
        // The right wall's inner face is 8.85 from the target; the probe's radius keeps the camera short of it.
        Assert.InRange(cam.Distance, 7.5f, 8.6f);
        Assert.True(cam.transform.position.X < 8.85f);
    }

    [Fact]
    public void OpeningPaintJustAfterTurningAwayFromTheWallLeavesTheCameraAtThePaintView()
    {
        using var host = GarageRig.Garage(FirstRunSetup.Run);
        var cam = ZoomOutTowardTheRightWall(host);
        // The wall has shortened the wanted distance too, not just the actual one, and this is the
        // state the rest of the test depends on.
        Assert.True(cam.WantedDistance < 8.6f);

        // Turned toward the open room the probe misses; PAINT comes before the 0.4 s restore.
        cam.Horizontal = -90f;
        host.RunSeconds(0.2f);
        host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Paint");
        host.RunSeconds(4f);
        // The paint view's distance is 7. A restore still pending from the wall would come due
        // within the four seconds and change one of these two values.
        Assert.Equal(7f, cam.Distance, 2);
        Assert.Equal(7f, cam.WantedDistance, 2);
    }

    /// <summary>Turns the camera to a view from the right, square to the right wall, and zooms out toward it.</summary>
    private static zt_CameraOrbit ZoomOutTowardTheRightWall(EngineHost host)
    {
        host.RunSeconds(2f);
        var cam = zt_CameraOrbit.Instance!;
        // A view point made only for this test: it orbits the garage's own target, and its
        // distance of 6.5 starts the camera clear of the wall.
        var side = new GameObject("Right Side").AddComponent<zt_OrbitTargetPlaceholder>();
        side.m_target = host.FindByPath("Orbit Target")!.transform;
        side.angle = -90f;
        side.tilt = 3f;
        side.distance = 6.5f;
        cam.SetCameraPositionAndRotationSmooth(side, null, null);
        host.RunSeconds(3f);
        // Asks for more than the 8.85 available, so it is the wall and not the request that
        // decides where the camera ends.
        cam.SetStaticZoom(10f);
        host.RunSeconds(2f);
        return cam;
    }

    /// <summary>
    /// Checks the camera's target and the label separately, as one could change without the other.
    /// Warnings that mention audio are left out of the final log check.
    /// </summary>
    [Fact]
    public void TheDemoScenesNextButtonSendsTheCameraToTheNextProp()
    {
        using var host = MenuHost.Create();
        host.LoadScene("OrbitCameraDemo");
        host.RunSeconds(1f);
        Assert.Equal("Red Box", host.FindByPath("Canvas/Panel/Target")!.GetComponent<Text>()!.text);
        host.Ui().Click("Canvas/Panel/Next");
        host.RunSeconds(2f);
        Assert.Equal("Blue Box", zt_CameraOrbit.Instance!.Target!.gameObject.name);
        Assert.Equal("Blue Box", host.FindByPath("Canvas/Panel/Target")!.GetComponent<Text>()!.text);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level >= LogLevel.Warning && !l.Text.Contains("audio"));
    }

    /// <summary>
    /// Goes by way of the demo scene, which has an orbit camera of its own, so the instance is
    /// replaced once before a scene without one must leave it null.
    /// </summary>
    [Fact]
    public void AfterLeavingTheGarageThereIsNoOrbitCamera()
    {
        using var host = Garage();
        Assert.NotNull(zt_CameraOrbit.Instance);
        host.LoadScene("OrbitCameraDemo");
        host.Step();
        host.LoadScene("LoadScreen");
        host.RunFrames(2);
        Assert.Null(zt_CameraOrbit.Instance);
    }
}
