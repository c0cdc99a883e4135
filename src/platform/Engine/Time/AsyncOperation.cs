namespace Countersteer.Engine;

/// <summary>A long operation (scene load, web request) with progress, awaitable in a routine.</summary>
public class AsyncOperation : IRoutineWait
{
    private Action<AsyncOperation>? _completed;

    public float progress { get; protected internal set; }
    public bool isDone { get; private set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    bool IRoutineWait.keepWaiting => !isDone;

    /// <summary>Raised on the main loop when the operation is done; a late subscriber is called at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    protected internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var c = _completed;
        _completed = null;
        if (c is null) return;
        // Each handler is its own step: one that throws is logged and the others still run.
        foreach (var handler in c.GetInvocationList())
        {
            try
            {
                ((Action<AsyncOperation>)handler)(this);
            }
            catch (Exception e)
            {
                var host = EngineHost.CurrentOrNull;
                if (host is null) throw;
                host.ReportException(e, $"completed handler of {GetType().Name}");
            }
        }
    }
}
