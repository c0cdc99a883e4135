/*
 * Checks the Transform's conventions for angles, parenting and aiming through its public
 * properties. Each test opens a TestHost before it makes its first GameObject, and the host is
 * disposed when the test ends. A pose is set through one property and read back through others,
 * then compared by Near for points and directions or by SameRotation for quaternions, so small
 * float errors pass.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the sign of the dot product is
    /// dropped. For unit quaternions the 0.99999 limit admits a difference of about half a degree.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// DeltaAngle compares around the circle, so a read of 359.9995 still matches an expected 0,
    /// while the range check rejects 360 and negatives. Pitch past the vertical folds over: (100,
    /// 0, 0) reads back as (80, 180, 180), which is the same rotation.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(-10, 0, 0, 350, 0, 0)]
    [InlineData(0, 0, -45, 0, 0, 315)]
    [InlineData(370, 725, -360, 10, 5, 0)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(100, 0, 0, 80, 180, 180)]
    [InlineData(-30, -150, -170, 330, 210, 190)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        using var host = TestHost.Create();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var read = t.eulerAngles;
        foreach (var a in new[] { read.X, read.Y, read.Z }) Assert.InRange(a, 0f, 359.9999f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(ex, read.X)) < 1e-3f && MathF.Abs(Mathf.DeltaAngle(ey, read.Y)) < 1e-3f
            && MathF.Abs(Mathf.DeltaAngle(ez, read.Z)) < 1e-3f, $"expected ({ex}, {ey}, {ez}), got {read}");
        SameRotation(t.rotation, Quat.Euler(read));
    }

    /// <summary>
    /// With pitch at 90 or -90, yaw and roll turn about the same axis, so many angle triples give
    /// one rotation. The test therefore checks the range and the rebuilt rotation, not the triple.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 45, 20)]
    public void EulerAnglesAtTheVerticalStillDescribeTheRotation(float x, float y, float z)
    {
        using var host = TestHost.Create();
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        var read = t.localEulerAngles;
        foreach (var a in new[] { read.X, read.Y, read.Z }) Assert.InRange(a, 0f, 359.9999f);
        SameRotation(t.localRotation, Quat.Euler(read));
    }

    [Fact]
    public void PositiveYawTurnsClockwiseSeenFromAboveAndPositivePitchTipsForwardDown()
    {
        using var host = TestHost.Create();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.forward);
        // Rotate must turn about the object's own X axis here: forward already lies along world X,
        // so a turn about that world axis would leave it unmoved.
        t.Rotate(30, 0, 0);
        Near(new Vector3(MathF.Cos(MathF.PI / 6), -0.5f, 0), t.forward);
        Near(new Vector3(30, 90, 0), t.eulerAngles, 1e-3f);
    }

    [Fact]
    public void SetParentKeepsTheWorldPoseOrTheLocalPose()
    {
        using var host = TestHost.Create();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(5, 1, -2);
        parent.rotation = Quat.Euler(10, 40, 0);
        parent.localScale = new Vector3(2, 2, 2);

        var kept = new GameObject("kept").transform;
        kept.position = new Vector3(1, 2, 3);
        kept.rotation = Quat.Euler(0, 90, 0);
        kept.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.position);
        SameRotation(Quat.Euler(0, 90, 0), kept.rotation);
        Near(Vector3.One, kept.lossyScale);
        // The parent's scale of 2 has to be cancelled to hold the world scale at 1, hence 1 / 2 =
        // 0.5 locally.
        Near(new Vector3(0.5f, 0.5f, 0.5f), kept.localScale);

        var local = new GameObject("local").transform;
        local.position = new Vector3(1, 2, 3);
        local.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 2, 3), local.localPosition);
        Near(parent.TransformPoint(new Vector3(1, 2, 3)), local.position);

        // Moving the parent carries the children; leaving it keeps the world pose.
        parent.position += new Vector3(0, 10, 0);
        Near(new Vector3(1, 12, 3), kept.position);
        kept.SetParent(null);
        Near(new Vector3(1, 12, 3), kept.position);
        SameRotation(Quat.Euler(0, 90, 0), kept.rotation);
        Near(Vector3.One, kept.localScale);
    }

    [Fact]
    public void LookAtTurnsForwardToTheTargetWithUpTowardsWorldUp()
    {
        using var host = TestHost.Create();
        var t = new GameObject("eye").transform;
        t.position = new Vector3(0, 0, -5);
        t.LookAt(new Vector3(5, 0, -5));
        Near(Vector3.UnitX, t.forward);
        Near(Vector3.UnitY, t.up);
        t.LookAt(new Vector3(0, 5, 0));
        Assert.True(t.up.Y > 0f);
        // Straight up: still a valid rotation.
        t.LookAt(new Vector3(0, 10, -5));
        Near(Vector3.UnitY, t.forward);
        // The view direction is parallel to world up here, so their cross product is zero, and
        // normalising it would give NaN.
        Assert.False(float.IsNaN(t.rotation.W));
    }
}
