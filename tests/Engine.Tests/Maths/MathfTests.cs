/*
 * Pins down the numeric edges of the maths helpers: exact arrival, tolerances, limits and
 * boundaries. The tests call the helpers directly on plain values, with no host and no shared
 * state.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Maths;

public class MathfTests
{
    [Fact]
    public void MoveTowardsBy002From1To2TakesFiftyOneStepsInSinglePrecision()
    {
        float v = 1f;
        // 0.02 has no exact float form and each addition rounds, so 50 steps end just short of 2
        // and a 51st is needed. The loop can end because MoveTowards returns the target itself
        // once it is within one step.
        int steps = 0;
        while (v != 2f)
        {
            v = Mathf.MoveTowards(v, 2f, 0.02f);
            steps++;
        }
        Assert.Equal(51, steps);
        Assert.Equal(2f, v);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1e-6f, 0f)]
    [InlineData(1e-5f, 0f)]
    [InlineData(2e-5f, 1f)]
    [InlineData(3f, 1f)]
    public void NormalisingGivesZeroAtLengthUpTo1e5(float length, float expected)
    {
        // Lengths up to and including 1e-5 give the zero vector rather than a division by a tiny
        // number; 2e-5 already gives length 1.
        var v3 = new Vector3(length, 0f, 0f).Normalized();
        var v2 = new Vector2(0f, length).Normalized();
        Assert.Equal(expected, v3.Length(), 5);
        Assert.Equal(expected, v2.Length(), 5);
    }

    [Fact]
    public void SmoothDampApproachesWithoutOvershooting()
    {
        float v = 0f, velocity = 0f;
        for (int i = 0; i < 300; i++)
        {
            // The velocity is carried from call to call by reference. 300 steps of 1/60 s make 5
            // s, many times the 0.3 s smoothing time.
            v = Mathf.SmoothDamp(v, 10f, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            Assert.True(v <= 10f, $"overshot to {v} at step {i}");
        }
        Assert.Equal(10f, v, 3);
    }

    [Fact]
    public void SmoothDampRespectsTheSpeedLimit()
    {
        float v = 0f, velocity = 0f;
        v = Mathf.SmoothDamp(v, 100f, ref velocity, 0.1f, 5f, 0.1f);
        Assert.True(v <= 0.5f + 1e-4f, $"moved {v} in 0.1 s at 5 units/s");
    }

    [Theory]
    [InlineData(1e-6f, true)]
    [InlineData(9e-6f, true)]
    [InlineData(1e-4f, false)]
    public void ColoursAreEqualWhenTheSquaredDifferencesSumBelow1e10(float delta, bool equal)
    {
        // One channel differs, so the sum is delta squared: 9e-6 gives 8.1e-11, below the limit,
        // and 1e-4 gives 1e-8, above it.
        var a = new Color(0.5f, 0.25f, 1f, 1f);
        var b = new Color(0.5f + delta, 0.25f, 1f, 1f);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
    }

    [Fact]
    public void RectContainsItsMinimumEdgesButNotItsMaximumOnes()
    {
        // The maximum edges lie at x = 10 + 30 = 40 and y = 20 + 40 = 60.
        var r = new Rect(10, 20, 30, 40);
        Assert.True(r.Contains(new Vector2(10, 20)));
        Assert.True(r.Contains(new Vector2(39.99f, 59.99f)));
        Assert.False(r.Contains(new Vector2(40, 30)));
        Assert.False(r.Contains(new Vector2(20, 60)));
    }

    [Fact]
    public void BoundsCountTheBoundaryAsInsideAndFollowATransform()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.True(b.Contains(new Vector3(1, -1, 1)));
        Assert.False(b.Contains(new Vector3(1.001f, 0, 0)));
        // The matrices apply from left to right. Extents (1, 1, 1) scale to (1, 1, 3), the quarter
        // turn swaps x and z to give (3, 1, 1), and the centre then moves to x = 5.
        var turned = b.Transformed(Matrix4x4.CreateScale(1, 1, 3) * Matrix4x4.CreateFromQuaternion(Quat.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(5, 0, 0));
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), turned.center) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(3, 1, 1), turned.extents) < 1e-5f);
    }
}
