namespace Countersteer.Online.Protocol;

/// <summary>A token bucket: <c>rate</c> messages a second on average, bursts of up to <c>burst</c>.</summary>
internal struct RateLimiter
{
    private readonly double _rate;
    private readonly double _burst;
    private double _tokens;
    private double _last;

    public RateLimiter(double rate, double burst)
    {
        _rate = rate;
        _burst = burst;
        _tokens = burst;
        _last = double.NaN;
    }

    public bool Allow(double now)
    {
        if (!HasToken(now)) return false;
        _tokens -= 1;
        return true;
    }

    /// <summary>Whether <see cref="Allow"/> would let one through now, without taking it.</summary>
    public bool HasToken(double now)
    {
        if (!double.IsNaN(_last)) _tokens = Math.Min(_burst, _tokens + (now - _last) * _rate);
        _last = now;
        return _tokens >= 1;
    }

    /// <summary>Whether the bucket has been full again for a while, so nothing is lost by forgetting it.</summary>
    public readonly bool IsFullAt(double now) =>
        double.IsNaN(_last) || _tokens + (now - _last) * _rate >= _burst;
}
