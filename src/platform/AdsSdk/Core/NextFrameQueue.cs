using Countersteer.Engine;

namespace Countersteer.AdsSdk;

/// <summary>
/// Actions to run on the main loop at its next per-frame step, in the order they were queued.
/// Anything may enqueue from any thread; an action queued while the queue is draining waits for the next drain.
/// </summary>
public sealed class NextFrameQueue
{
    private readonly object _gate = new();
    private List<Action> _pending = new();
    private List<Action> _spare = new();

    /// <summary>Actions waiting for the next drain.</summary>
    public int Count
    {
        get { lock (_gate) return _pending.Count; }
    }

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate) _pending.Add(action);
    }

    /// <summary>Runs what was queued before this call; a failing action is logged and the rest still run.</summary>
    internal void Drain(EngineHost host)
    {
        List<Action> batch;
        lock (_gate)
        {
            if (_pending.Count == 0) return;
            batch = _pending;
            _pending = _spare;
            _spare = batch;
        }
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                try
                {
                    batch[i]();
                }
                catch (Exception e)
                {
                    host.ReportException(e, "advertising SDK next-frame action");
                }
            }
        }
        finally
        {
            batch.Clear();
        }
    }
}
