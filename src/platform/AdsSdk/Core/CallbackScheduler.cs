using Countersteer.Engine;

namespace Countersteer.AdsSdk;

/// <summary>
/// What the SDK owes its listeners, each part due at a moment of the host's real clock. At each frame start
/// the due parts run: SDK state changes on the main loop, then the listeners' callbacks on a worker thread,
/// as a phone's SDK delivers them. The frame waits for that delivery, so runs stay reproducible.
/// </summary>
internal sealed class CallbackScheduler
{
    private readonly EngineHost _host;
    private readonly object _gate = new();
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private readonly List<Action> _workerBatch = new();
    private long _sequence;
    private double _now;

    private readonly record struct Pending(double Due, long Sequence, Action? OnMain, Action? OnWorker);

    public CallbackScheduler(EngineHost host) => _host = host;

    /// <summary>The real-clock time of the current frame.</summary>
    public double Now
    {
        get { lock (_gate) return _now; }
    }

    public int PendingCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    /// <summary>
    /// Schedules a state change for the main loop and a callback for the worker thread, due after
    /// <paramref name="seconds"/> of real time; nothing is due before the next frame start.
    /// </summary>
    public void After(double seconds, Action? onMain, Action? onWorker)
    {
        lock (_gate) _pending.Add(new Pending(_now + Math.Max(0, seconds), _sequence++, onMain, onWorker));
    }

    /// <summary>Runs everything due by <paramref name="now"/>: main-loop parts first, then one worker delivery.</summary>
    public void RunDue(double now)
    {
        lock (_gate)
        {
            _now = now;
            for (int i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].Due > now) continue;
                _due.Add(_pending[i]);
                _pending.RemoveAt(i--);
            }
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var p in _due)
        {
            if (p.OnMain is null) continue;
            try
            {
                p.OnMain();
            }
            catch (Exception e)
            {
                _host.ReportException(e, "advertising SDK");
            }
        }
        foreach (var p in _due)
            if (p.OnWorker is not null) _workerBatch.Add(p.OnWorker);
        _due.Clear();
        if (_workerBatch.Count > 0) CallbackThread.Deliver(_workerBatch, _host);
        _workerBatch.Clear();
    }
}
