namespace Countersteer.Desktop;

/// <summary>
/// Keeps frames on a fixed schedule of deadlines one period apart, so a frame that ran over is made up by the
/// short ones after it and the rate over a second stays the asked one. Sleeps to just short of the deadline
/// and spins the rest: a sleep on a busy machine can wake a scheduler tick late.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Seconds before a deadline where sleeping stops and spinning takes over.</summary>
    public const double SpinSeconds = 0.0015;

    private readonly Func<double> _now;
    private readonly Action<double> _sleep;
    private readonly Action _spin;
    private double _lastEnd = double.NaN;
    private double _deadline = double.NaN;
    private int _rate;

    /// <param name="now">The clock, in seconds.</param>
    /// <param name="sleep">Sleeps about that many seconds (it may wake late).</param>
    /// <param name="spin">One short turn of a busy wait.</param>
    public FramePacer(Func<double> now, Action<double> sleep, Action spin)
    {
        _now = now;
        _sleep = sleep;
        _spin = spin;
    }

    /// <summary>Seconds the last frame took without its wait: from the previous frame's end to this call.</summary>
    public double LastWorkSeconds { get; private set; }

    /// <summary>Seconds the last frame waited to keep its pace.</summary>
    public double LastWaitSeconds { get; private set; }

    /// <summary>Ends a frame: waits for its deadline at <paramref name="rate"/> frames a second (0 or less: no wait).</summary>
    public void EndFrame(int rate)
    {
        double now = _now();
        if (double.IsNaN(_lastEnd)) _lastEnd = now;
        LastWorkSeconds = now - _lastEnd;
        if (rate > 0)
        {
            double period = 1.0 / rate;
            _deadline = double.IsNaN(_deadline) || rate != _rate ? _lastEnd + period : _deadline + period;
            // More than a whole frame behind (a load, a stall): start afresh rather than rush frames to catch up.
            if (_deadline < now - period) _deadline = now;
            if (_deadline - now > SpinSeconds) _sleep(_deadline - now - SpinSeconds);
            while (_now() < _deadline) _spin();
        }
        else
        {
            _deadline = double.NaN;
        }
        _rate = rate;
        double end = _now();
        LastWaitSeconds = end - now;
        _lastEnd = end;
    }
}
