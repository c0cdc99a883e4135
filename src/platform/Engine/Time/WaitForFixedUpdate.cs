namespace Countersteer.Engine;

/// <summary>Resume after the next physics step (its handlers, simulation and events).</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
