namespace Countersteer.Engine;

/// <summary>One host's per-host values, indexed by the slot number each <see cref="HostKey{T}"/> takes once.</summary>
internal sealed class HostSlots
{
    private static int s_slotCount;
    private object?[] _values = new object?[16];

    /// <summary>Slot numbers name keys, not state: they are handed out once per key and never reused.</summary>
    internal static int NextSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    public object? Get(int slot) => slot < _values.Length ? _values[slot] : null;

    public void Set(int slot, object? value)
    {
        if (slot >= _values.Length) Array.Resize(ref _values, Math.Max(slot + 1, _values.Length * 2));
        _values[slot] = value;
    }

    public void Clear() => Array.Clear(_values);
}
