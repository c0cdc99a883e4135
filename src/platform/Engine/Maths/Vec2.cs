/*
 * Adds interpolation, stepping, angle and damping helpers to the platform's Vector2, with
 * degenerate input handled by explicit guards. The functions hold no state: damping keeps its
 * velocity in a variable that the caller owns and passes back on the next call. SignedAngle builds
 * on Angle, and the shorter SmoothDamp forwards to the longer one with the current frame time.
 */
using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Two-dimensional vector helpers (screen and UI space, x right, y up).</summary>
public static class Vec2
{
    public static readonly Vector2 zero = Vector2.Zero;
    public static readonly Vector2 one = Vector2.One;
    public static readonly Vector2 up = Vector2.UnitY;
    public static readonly Vector2 down = -Vector2.UnitY;
    public static readonly Vector2 right = Vector2.UnitX;
    public static readonly Vector2 left = -Vector2.UnitX;

    /// <summary>Unit vector, or zero when the length is at most 1e-5.</summary>
    public static Vector2 Normalized(this Vector2 v)
    {
        float m = v.Length();
        return m > 1e-5f ? v / m : Vector2.Zero;
    }

    public static float Magnitude(this Vector2 v) => v.Length();

    /// <summary>
    /// Clamping t keeps the result between a and b, where the platform's own Lerp would
    /// extrapolate.
    /// </summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float m = d.Length();
        // A step that would reach or pass the target returns the target exactly, so repeated calls
        // settle without overshoot. The zero test avoids dividing by zero when maxDelta is
        // negative.
        return m <= maxDelta || m == 0f ? target : current + d / m * maxDelta;
    }

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        // Near-zero input has no direction, so the angle is reported as 0 instead of dividing by
        // almost nothing.
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine just past 1, for which Acos returns NaN; the clamp prevents
        // that.
        return MathF.Acos(Mathf.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>Angle from one direction to another; positive is counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        // The sign comes from the 2D cross product: right to up gives 1 and so +90, up to right
        // gives -1 and so -90. Opposite directions with a zero product give +180.
        return from.X * to.Y - from.Y * to.X < 0f ? -angle : angle;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float max)
    {
        float sq = v.LengthSquared();
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    /// <summary>The vector turned a quarter turn counter-clockwise.</summary>
    public static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime)
    {
        // Each axis is damped on its own with no speed limit, and the updated speeds are written
        // back together for the next call.
        float vx = velocity.X, vy = velocity.Y;
        var r = new Vector2(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, float.PositiveInfinity, deltaTime),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, float.PositiveInfinity, deltaTime));
        velocity = new Vector2(vx, vy);
        return r;
    }

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, Time.deltaTime);

    public static Vector3 ToVector3(this Vector2 v) => new(v.X, v.Y, 0f);
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);
}
