namespace Countersteer.Testing;

/// <summary>
/// A long flow as named steps: each step is written to the test's output before it runs, and a failure says
/// which step it happened in.
/// </summary>
public sealed class StepLog
{
    private readonly Action<string> _write;
    private int _count;

    public StepLog(Action<string> write) => _write = write;

    /// <summary>Runs one named step.</summary>
    public void Step(string name, Action action)
    {
        _count++;
        _write($"step {_count}: {name}");
        try
        {
            action();
        }
        catch (Exception e)
        {
            throw new StepFailedException($"step {_count} '{name}' failed: {e.Message}", e);
        }
    }

    /// <summary>A named step that only checks: it fails, naming itself, when the condition is false.</summary>
    public void Check(string name, Func<bool> condition) =>
        Step(name, () =>
        {
            if (!condition()) throw new InvalidOperationException("the condition does not hold");
        });
}

/// <summary>A step of a <see cref="StepLog"/> failed; the inner exception is the step's own failure.</summary>
public sealed class StepFailedException(string message, Exception inner) : Exception(message, inner);
