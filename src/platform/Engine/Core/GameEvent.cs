namespace Countersteer.Engine;

/// <summary>
/// An event with calls bound in scene data and listeners added by code. Bound calls run first;
/// code listeners run in the order added and can be removed without touching the bound ones.
/// </summary>
[Serializable]
public class GameEvent : ICopyable
{
    public List<EventBinding> bindings = new();
    [NonSerialized] private List<Action>? _listeners;

    public int listenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action listener) => (_listeners ??= new List<Action>()).Add(listener);
    public void RemoveListener(Action listener) => _listeners?.Remove(listener);
    /// <summary>Removes the listeners added by code; scene-bound calls stay.</summary>
    public void RemoveAllListeners() => _listeners?.Clear();

    public void Invoke()
    {
        var host = EngineHost.Current;
        foreach (var b in bindings) Run(host, () => b.Invoke(host.Log, null, false), b.ToString());
        if (_listeners is null) return;
        foreach (var l in _listeners.ToArray()) Run(host, l, "listener");
    }

    internal static void Run(EngineHost host, Action a, string what)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            host.ReportException(e, $"event {what}");
        }
    }

    object ICopyable.CopyWith(FieldCopier copier)
    {
        var copy = (GameEvent)Activator.CreateInstance(GetType())!;
        foreach (var b in bindings) copy.bindings.Add((EventBinding)copier.Copy(b, typeof(EventBinding))!);
        return copy;
    }
}

/// <summary>An event carrying one value (slider value, toggle state, text).</summary>
[Serializable]
public class GameEvent<T> : ICopyable
{
    public List<EventBinding> bindings = new();
    [NonSerialized] private List<Action<T>>? _listeners;

    public int listenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action<T> listener) => (_listeners ??= new List<Action<T>>()).Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners?.Remove(listener);
    public void RemoveAllListeners() => _listeners?.Clear();

    public void Invoke(T value)
    {
        var host = EngineHost.Current;
        foreach (var b in bindings) GameEvent.Run(host, () => b.Invoke(host.Log, value, true), b.ToString());
        if (_listeners is null) return;
        foreach (var l in _listeners.ToArray()) GameEvent.Run(host, () => l(value), "listener");
    }

    object ICopyable.CopyWith(FieldCopier copier)
    {
        var copy = (GameEvent<T>)Activator.CreateInstance(GetType())!;
        foreach (var b in bindings) copy.bindings.Add((EventBinding)copier.Copy(b, typeof(EventBinding))!);
        return copy;
    }
}
