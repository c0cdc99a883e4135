/*
 * Checks two cameras on bare objects without loading a scene. The glide test places two views,
 * asks for the second and measures how far one frame moves and turns the camera. The drag test
 * turns a camera about a pivot with the mouse and then tries a second finger. Both step the host
 * once before acting, so that the new component has started.
 */
using System.Numerics;

namespace Countersteer.Game.Tests;

/// <summary>The two simple menu cameras: the glide between fixed views and the drag about a pivot.</summary>
public class MenuCameraTests
{
    private static Transform View(string name, Vector3 at, float yaw)
    {
        var v = new GameObject(name).transform;
        v.position = at;
        v.eulerAngles = new Vector3(0f, yaw, 0f);
        return v;
    }

    /// <summary>
    /// The share is speed times the 0.02 s frame: 50 arrives in one frame, 10 covers a fifth and 0
    /// stays put.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 1f)]
    [InlineData(10f, 0.2f)]
    public void TheGlideCoversItsShareOfTheWayEachFrameTheShorterWayRound(float speed, float share)
    {
        using var host = GarageRig.Host();
        var cam = new GameObject("Camera").AddComponent<CameraController>();
        cam.transform.eulerAngles = new Vector3(0f, 350f, 0f);
        cam.views = new Transform?[] { View("A", Vector3.Zero, 350f), View("B", new Vector3(10f, 0f, 0f), 30f) };
        cam.transitionSpeed = speed;
        host.Step();
        cam.change_view(1);
        host.Step();
        Assert.Equal(10f * share, cam.transform.position.X, 3);
        // From 350° to 30° is 40° forward through 0°, not 320° back.
        float yaw = (350f + 40f * share) % 360f;
        // With a share of 0.2 the yaw is 350 + 8 = 358°; with 1 it is 390, which wraps to 30°.
        Assert.Equal(yaw, cam.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void AHundredPixelDragToTheRightTurnsThirtyDegreesAndOtherFingersAreIgnored()
    {
        using var host = GarageRig.Host();
        var pivot = new GameObject("Pivot").transform;
        var cam = new GameObject("Camera");
        cam.transform.position = new Vector3(0f, 2f, -6f);
        var rotation = cam.AddComponent<CameraRotation>();
        rotation.pivotPoint = pivot;
        host.Step();
        // The parent that carries the rotation exists only after the first step, so it cannot be
        // read earlier.
        var parent = rotation.camParent!.transform;
        Assert.Same(parent, cam.transform.parent);

        var input = host.Input();
        input.MoveMouse(400f, 300f).PressMouse();
        host.Step();
        input.MoveMouse(500f, 300f);
        host.Step();
        input.ReleaseMouse();
        host.Step();
        // The drag of 100 pixels gives 30°, or 0.3° per pixel.
        Assert.Equal(30f, parent.eulerAngles.Y, 1);

        input.TouchDown(1, new Vector2(100f, 100f));
        host.Step();
        input.TouchMove(1, new Vector2(300f, 100f));
        host.Step();
        input.TouchUp(1);
        host.Step();
        // Finger 1 moved 200 pixels, which at the mouse's rate would have added 60°; the unchanged
        // 30° shows it was ignored.
        Assert.Equal(30f, parent.eulerAngles.Y, 1);
    }
}
