using System.Runtime.CompilerServices;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// A static reference kept per engine host (the game's singletons: `Instance` fields), so every host —
/// each test's among them — has its own and a finished host leaves nothing behind.
/// </summary>
public sealed class HostStatic<T> where T : class
{
    private readonly ConditionalWeakTable<EngineHost, StrongBox<T?>> _values = new();

    /// <summary>The value for the host running on this thread.</summary>
    public T? Value
    {
        get => _values.TryGetValue(EngineHost.Current, out var box) ? box.Value : null;
        set => _values.GetOrCreateValue(EngineHost.Current).Value = value;
    }
}
