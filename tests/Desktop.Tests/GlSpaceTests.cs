using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Desktop.Tests;

/// <summary>The mapping from the engine's left-handed world to OpenGL's screen: nothing mirrored, fronts kept.</summary>
public class GlSpaceTests
{
    private const int W = 1280, H = 720;

    private static Matrix4x4 ViewProjection(Vector3 eye, Quaternion rotation) =>
        GlSpace.View(eye, rotation) * GlSpace.Perspective(60f, (float)W / H, 0.3f, 1000f);

    [Theory]
    // Looking along +z: +x is right, +y is up.
    [InlineData(0f, 1f, 0f, 0f, 1, 0)]
    [InlineData(0f, -1f, 0f, 0f, -1, 0)]
    [InlineData(0f, 0f, 1f, 0f, 0, 1)]
    [InlineData(0f, 0f, -1f, 0f, 0, -1)]
    // Turned 90° clockwise seen from above, the camera looks along +x and its right is −z.
    [InlineData(90f, 0f, 0f, -1f, 1, 0)]
    [InlineData(90f, 0f, 0f, 1f, -1, 0)]
    public void RightAndUpOfTheCameraLandRightOfAndAboveTheScreenCentre(float yaw, float dx, float dy, float dz, int side, int height)
    {
        var rotation = Quat.Euler(new Vector3(0, yaw, 0));
        var point = Vector3.Transform(Vector3.UnitZ, rotation) * 10f + new Vector3(dx, dy, dz);
        var screen = GlSpace.ToScreen(point, ViewProjection(Vector3.Zero, rotation), 0, 0, W, H)!.Value;

        // Screen pixels grow to the right and downwards.
        Assert.Equal(side, Sign(screen.X - W / 2f));
        Assert.Equal(height, -Sign(screen.Y - H / 2f));
    }

    private static int Sign(float v) => MathF.Abs(v) < 1f ? 0 : Math.Sign(v);

    [Fact]
    public void APointBehindTheCameraHasNoScreenPosition()
    {
        Assert.Null(GlSpace.ToScreen(new Vector3(0, 0, -5), ViewProjection(Vector3.Zero, Quaternion.Identity), 0, 0, W, H));
    }

    [Fact]
    public void TheFrontFacesOfAnEngineBoxReachOpenGLClockwiseSoTheBackendCullsItsCounterClockwiseFaces()
    {
        // The box's −z face looks at a camera standing at −z looking along +z.
        var box = Primitives.Box(Vector3.One);
        var vp = ViewProjection(new Vector3(0, 0, -5), Quaternion.Identity);
        int facing = 0;
        for (int t = 0; t < box.triangles.Length; t += 3)
        {
            var n = box.normals[box.triangles[t]];
            if (Vector3.Dot(n, -Vector3.UnitZ) < 0.99f) continue;
            facing++;
            var a = Ndc(box.vertices[box.triangles[t]], vp);
            var b = Ndc(box.vertices[box.triangles[t + 1]], vp);
            var c = Ndc(box.vertices[box.triangles[t + 2]], vp);
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            Assert.True(signedArea < 0, "a front face must wind clockwise in OpenGL's y-up screen space");
        }
        Assert.Equal(2, facing);
    }

    [Theory]
    [InlineData(0f, 0f, 20f, true)]      // ahead
    [InlineData(0f, 0f, -20f, false)]    // behind
    [InlineData(400f, 0f, 20f, false)]   // far off to the right
    [InlineData(0f, 0f, 1500f, false)]   // beyond the far plane
    [InlineData(11f, 0f, 20f, true)]     // straddling the right edge
    public void TheFrustumKeepsBoxesThatCanBeSeen(float x, float y, float z, bool seen)
    {
        var frustum = Frustum.From(ViewProjection(Vector3.Zero, Quaternion.Identity));
        var centre = new Vector3(x, y, z);
        Assert.Equal(seen, frustum.Intersects(centre - Vector3.One, centre + Vector3.One));
    }

    private static Vector2 Ndc(Vector3 p, in Matrix4x4 vp)
    {
        var c = Vector4.Transform(new Vector4(p, 1), vp);
        return new Vector2(c.X / c.W, c.Y / c.W);
    }
}
