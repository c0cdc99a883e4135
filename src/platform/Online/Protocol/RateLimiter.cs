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
        if (!double.IsNaN(_last)) _tokens = Math.Min(_burst, _tokens + (now - _last) * _rate);
        _last = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}
