using System.Numerics;

namespace Countersteer.Online;

/// <summary>
/// Smooths another player's car between the states it sends 20 times a second: the car is shown
/// <see cref="InterpolationDelay"/> behind the newest state, blended between the two states around that
/// moment, and carried on along its velocity for at most <see cref="MaxExtrapolation"/> when states stop
/// coming. The sender's clock is mapped onto the receiver's by the smallest transit time seen, so clocks
/// need not agree. Allocates nothing after construction.
/// </summary>
public sealed class CarStateInterpolator
{
    private const int Capacity = 16;

    /// <summary>How fast the clock mapping follows a transit time that grew (a route change, a clock drift).</summary>
    private const double OffsetRise = 0.02;

    private readonly CarState[] _states = new CarState[Capacity];
    private int _first;
    private int _count;
    private double _offset;

    /// <summary>Seconds behind the newest state; two updates at 20 Hz, so one lost state does not show.</summary>
    public double InterpolationDelay { get; set; } = 0.1;

    /// <summary>The longest the car is carried on past its newest state before it holds still.</summary>
    public double MaxExtrapolation { get; set; } = 0.25;

    public int Count => _count;

    /// <summary>
    /// Adds a state received at <paramref name="receivedAt"/> (receiver's clock); older or repeated states, and states
    /// <see cref="CarStateCheck"/> finds unusable, are ignored. False when ignored for being unusable.
    /// </summary>
    public bool Add(in CarState state, double receivedAt)
    {
        if (!CarStateCheck.IsUsable(state) || !double.IsFinite(state.Time) || !double.IsFinite(receivedAt)) return false;
        double offset = receivedAt - state.Time;
        if (_count == 0) _offset = offset;
        else
        {
            if (state.Time <= Newest.Time) return true;
            _offset = offset < _offset ? offset : _offset + (offset - _offset) * OffsetRise;
        }
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        _states[(_first + _count) % Capacity] = state;
        _count++;
        return true;
    }

    public void Clear() => _count = 0;

    /// <summary>The newest state held; false when none is.</summary>
    public bool TryGetNewest(out CarState state)
    {
        state = _count == 0 ? default : Newest;
        return _count > 0;
    }

    /// <summary>The state to show at <paramref name="now"/> (receiver's clock); false before the first state.</summary>
    public bool TrySample(double now, out CarState result)
    {
        if (_count == 0)
        {
            result = default;
            return false;
        }
        double t = now - _offset - InterpolationDelay;
        ref readonly var oldest = ref At(0);
        if (t <= oldest.Time)
        {
            result = oldest;
            return true;
        }
        for (int i = 1; i < _count; i++)
        {
            ref readonly var b = ref At(i);
            if (t > b.Time) continue;
            ref readonly var a = ref At(i - 1);
            result = Blend(a, b, (float)((t - a.Time) / (b.Time - a.Time)));
            result.Time = t;
            return true;
        }
        var newest = Newest;
        double ahead = Math.Min(t - newest.Time, MaxExtrapolation);
        result = newest;
        result.Position = newest.Position + newest.Velocity * (float)ahead;
        result.Time = newest.Time + ahead;
        return true;
    }

    private ref readonly CarState Newest => ref At(_count - 1);

    private ref readonly CarState At(int index) => ref _states[(_first + index) % Capacity];

    private static CarState Blend(in CarState a, in CarState b, float k) => new()
    {
        Position = Vector3.Lerp(a.Position, b.Position, k),
        Rotation = UnitOr(Quaternion.Slerp(a.Rotation, b.Rotation, k), a.Rotation),
        Velocity = Vector3.Lerp(a.Velocity, b.Velocity, k),
        Steer = a.Steer + (b.Steer - a.Steer) * k,
        WheelSpin = a.WheelSpin + (b.WheelSpin - a.WheelSpin) * k,
        BrakeLights = a.BrakeLights,
        Headlights = a.Headlights,
    };

    /// <summary>The rotation scaled to length 1; a rotation too short to scale (it would give NaN) yields the fallback.</summary>
    private static Quaternion UnitOr(Quaternion q, Quaternion fallback)
    {
        float lengthSquared = q.LengthSquared();
        if (lengthSquared > 1e-12f && float.IsFinite(lengthSquared)) return Quaternion.Normalize(q);
        lengthSquared = fallback.LengthSquared();
        return lengthSquared > 1e-12f && float.IsFinite(lengthSquared) ? Quaternion.Normalize(fallback) : Quaternion.Identity;
    }
}
