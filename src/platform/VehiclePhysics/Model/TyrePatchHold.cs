using System.Numerics;

namespace Countersteer.Vehicles;

/// <summary>
/// The grip of a tyre's patch that has stopped on the road. Slip forces vanish with the slip, so they can only
/// slow a car, never hold it against a steady pull (a braked car on a slope would creep down it for ever); a
/// stopped patch is held instead by a stiff spring to where it stopped, inside the friction budget. Sideways the
/// patch holds whenever it barely moves; along the wheel only while the wheel is braked still and its brake can take the pull.
/// </summary>
internal sealed class TyrePatchHold
{
    /// <summary>Patch speed, m/s, under which the patch takes hold.</summary>
    private const float HoldSpeed = 0.1f;
    /// <summary>Patch speed at which a held patch lets go (the car is being driven away).</summary>
    private const float LetGoSpeed = 0.3f;
    /// <summary>Spring and damper as shares of what would stop the wheel's share of the car in one step.</summary>
    private const float Stiffness = 0.02f;
    private const float Damping = 0.2f;

    private Vector3 _anchor;
    private bool _held;

    public bool held => _held;

    /// <summary>
    /// Replaces the slip forces with the holding forces while the patch holds; returns false (forces untouched) when it does not.
    /// <paramref name="share"/> is the mass the wheel carries, <paramref name="gripX"/> and <paramref name="gripY"/> the friction budget each way.
    /// </summary>
    public bool Apply(Vector3 point, Vector3 velocity, Vector3 forward, Vector3 right, bool braked, float brakeReach,
        float share, float gripX, float gripY, float dt, ref float fx, ref float fy)
    {
        float vx = Vector3.Dot(velocity, forward), vy = Vector3.Dot(velocity, right);
        float along = braked ? vx : 0f;
        float speed2 = along * along + vy * vy;
        if (!_held)
        {
            if (speed2 > HoldSpeed * HoldSpeed || share <= 0f) return false;
            _anchor = point;
            _held = true;
        }
        else if (speed2 > LetGoSpeed * LetGoSpeed)
        {
            _held = false;
            return false;
        }
        var offset = point - _anchor;
        // A rolling wheel carries its anchor along with it; only a braked one is held in place lengthways.
        if (!braked)
        {
            _anchor += forward * Vector3.Dot(offset, forward);
            offset = point - _anchor;
        }
        float k = Stiffness * share / (dt * dt), c = Damping * share / dt;
        float hx = braked ? -k * Vector3.Dot(offset, forward) - c * vx : fx;
        float hy = -k * Vector3.Dot(offset, right) - c * vy;
        float ex = hx / MathF.Max(gripX, 1e-3f), ey = hy / MathF.Max(gripY, 1e-3f);
        // Past the friction budget or past what the brake holds, the patch breaks loose and slips again.
        if (ex * ex + ey * ey > 1f || (braked && MathF.Abs(hx) > brakeReach))
        {
            _held = false;
            return false;
        }
        fx = hx;
        fy = hy;
        return true;
    }

    public void LetGo() => _held = false;
}
