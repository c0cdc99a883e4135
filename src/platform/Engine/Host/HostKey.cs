namespace Countersteer.Engine;

/// <summary>
/// A value kept per engine host (a game singleton's <c>Instance</c>, a package's per-host state), reached in O(1).
/// Declare one as a static readonly field; each host has its own slot, so parallel tests never share the value
/// and a finished host leaves nothing behind.
/// </summary>
public sealed class HostKey<T> where T : class
{
    private readonly int _slot = HostSlots.NextSlot();

    /// <summary>The value for the host running on this thread.</summary>
    public T? Value
    {
        get => Get(EngineHost.Current);
        set => Set(EngineHost.Current, value);
    }

    public T? Get(EngineHost host) => (T?)host.Slots.Get(_slot);

    public void Set(EngineHost host, T? value) => host.Slots.Set(_slot, value);

    /// <summary>The host's value, created on first use.</summary>
    public T GetOrCreate(EngineHost host, Func<EngineHost, T> create)
    {
        if (Get(host) is { } existing) return existing;
        var made = create(host);
        Set(host, made);
        return made;
    }
}
