namespace Countersteer.Engine;

/// <summary>A wait defined by its own condition.</summary>
public abstract class CustomYieldInstruction : IRoutineWait
{
    public abstract bool keepWaiting { get; }
}
