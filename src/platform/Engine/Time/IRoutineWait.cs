namespace Countersteer.Engine;

/// <summary>Something a routine can wait on, checked once a frame.</summary>
public interface IRoutineWait
{
    bool keepWaiting { get; }
}
