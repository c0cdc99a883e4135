namespace Countersteer.Engine;

/// <summary>What every UI event carries.</summary>
public class BaseEventData
{
    /// <summary>A handler marked the event as dealt with.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}
