namespace Countersteer.Engine;

/// <summary>Wait a number of seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    public readonly float seconds;
}

/// <summary>Wait a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
    public readonly float seconds;
}

/// <summary>Resume after the next physics step (its handlers, simulation and events).</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume at the end of the frame, after the GUI pass.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Something a routine can wait on, checked once a frame.</summary>
public interface IRoutineWait
{
    bool keepWaiting { get; }
}

/// <summary>A wait defined by its own condition.</summary>
public abstract class CustomYieldInstruction : IRoutineWait
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Wait until the condition holds.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public override bool keepWaiting => !_condition();
}

/// <summary>Wait while the condition holds.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public override bool keepWaiting => _condition();
}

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
