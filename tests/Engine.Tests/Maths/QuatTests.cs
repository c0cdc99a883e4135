/*
 * Checks the rotation helpers: Euler angles both ways, the sense of positive turns, interpolation,
 * stepping and inverses. Results are mostly compared through SameRotation, which ignores a
 * quaternion's sign, and NearAngle, which measures the short way round the circle, so that equal
 * rotations written differently still match.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Maths;

public class QuatTests
{
    /// <summary>
    /// q and -q are the same rotation, hence the absolute value. The dot product is the cosine of
    /// half the angle between them, so the default tolerance allows about 1.6 degrees.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - tolerance, $"expected {expected}, got {actual}");

    private static void NearAngle(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) < tolerance, $"expected {expected}°, got {actual}°");

    /// <summary>
    /// The pitches stay within 90 degrees of level (271 is -89). Beyond that the same rotation
    /// reads back as a different set of angles.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 45f, 5f)]
    [InlineData(30f, 180f, 200f)]
    [InlineData(89f, 10f, 350f)]
    [InlineData(271f, 300f, 90f)]
    public void EulerReadsBackTheSameAnglesIn0To360(float x, float y, float z)
    {
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        NearAngle(x, e.X);
        NearAngle(y, e.Y);
        NearAngle(z, e.Z);
        // NearAngle would accept -10 for 350 or 360 for 0, so the range is checked separately.
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(270f, 200f, 15f)]
    public void GimbalLockKeepsTheRotationWithRollFoldedIntoYaw(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var e = Quat.ToEuler(q);
        // With pitch straight up or down, yaw and roll turn about the same axis and can't be told
        // apart. The rotation is therefore compared as a whole, and roll must be exactly 0.
        SameRotation(q, Quat.Euler(e));
        // Looser than the default, because near 90 degrees a tiny error in the sine becomes a much
        // larger one in the angle.
        NearAngle(x, e.X, 0.1f);
        Assert.Equal(0f, e.Z);
        Assert.InRange(e.Y, 0f, 359.9999f);
    }

    [Fact]
    public void PositiveYawTurnsForwardToTheRightAndPositivePitchTipsItDown()
    {
        var yawed = Quat.Rotate(Quat.Euler(0, 90, 0), Vec3.forward);
        var pitched = Quat.Rotate(Quat.Euler(90, 0, 0), Vec3.forward);
        Assert.True(Vector3.Distance(Vec3.right, yawed) < 1e-5f);
        Assert.True(Vector3.Distance(Vec3.down, pitched) < 1e-5f);
    }

    [Fact]
    public void InterpolationClampsItsFactor()
    {
        var a = Quat.Euler(0, 10, 0);
        var b = Quat.Euler(0, 70, 0);
        SameRotation(b, Quat.Slerp(a, b, 2f), 1e-6f);
        SameRotation(a, Quat.Slerp(a, b, -1f), 1e-6f);
        SameRotation(b, Quat.Lerp(a, b, 5f), 1e-6f);
        NearAngle(40f, Quat.ToEuler(Quat.Slerp(a, b, 0.5f)).Y);
        // Unclamped, a factor of 2 goes twice the 60 degree gap: 10 + 120 = 130.
        NearAngle(130f, Quat.ToEuler(Quat.SlerpUnclamped(a, b, 2f)).Y);
        // Mixing components shortens a quaternion, so Lerp has to bring the result back to unit
        // length.
        Assert.Equal(1f, Quat.Lerp(a, b, 0.3f).Length(), 5);
    }

    [Fact]
    public void InterpolationTakesTheShorterWay()
    {
        var a = Quat.Euler(0, 350, 0);
        var b = Quat.Euler(0, 10, 0);
        // From 350 to 10 is 20 degrees through zero; the long way round would pass 180 at the
        // middle.
        NearAngle(0f, Quat.ToEuler(Quat.Slerp(a, b, 0.5f)).Y);
        // Negating b keeps its rotation but flips the dot product's sign, so Lerp must allow for
        // the sign to find the short way.
        NearAngle(0f, Quat.ToEuler(Quat.Lerp(a, Quaternion.Negate(b), 0.5f)).Y);
    }

    [Fact]
    public void RotateTowardsStepsByAtMostTheLimitAndLandsExactly()
    {
        var from = Quaternion.Identity;
        var to = Quat.Euler(0, 90, 0);
        var step = Quat.RotateTowards(from, to, 10f);
        Assert.Equal(10f, Quat.Angle(from, step), 2);
        // 5 degrees remain, less than the limit of 10, so the exact comparison expects the target
        // without rounding.
        Assert.Equal(to, Quat.RotateTowards(Quat.Euler(0, 85, 0), to, 10f));
        Assert.Equal(90f, Quat.Angle(from, to), 2);
    }

    /// <summary>
    /// The third case has opposite directions, where the cross product is zero and gives no axis.
    /// The fourth has lengths 2 and 3, which must not affect the turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 2f, 0f, 0f, -3f, 0f)]
    public void FromToRotationTurnsOneDirectionIntoTheOther(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        var turned = Quat.Rotate(Quat.FromToRotation(from, to), from.Normalized());
        Assert.True(Vector3.Distance(to.Normalized(), turned) < 1e-5f, $"got {turned}");
    }

    [Fact]
    public void InverseUndoesARotation()
    {
        var q = Quat.Euler(20, 130, -40);
        SameRotation(Quaternion.Identity, Quat.Inverse(q) * q, 1e-6f);
    }
}
