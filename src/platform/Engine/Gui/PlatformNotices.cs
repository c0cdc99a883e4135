namespace Countersteer.Engine;

/// <summary>
/// What the platform itself must tell the player (a profile that could not be read or saved): one notice at a time,
/// drawn by <see cref="PlatformNotice"/> over everything, the advertisements included, until a click or a key.
/// </summary>
public sealed class PlatformNotices : IEngineService
{
    public const string ObjectName = "Platform Notice";

    private readonly Queue<string> _waiting = new();
    private PlatformNotice? _view;

    internal PlatformNotices() { }

    /// <summary>The view while a notice is on screen, else null.</summary>
    internal PlatformNotice? Showing => Current is not null && _view != null && _view.isActiveAndEnabled ? _view : null;

    /// <summary>The notice on screen, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>Shows <paramref name="text"/> once the notice before it is dismissed; the same text twice in a row is shown once.</summary>
    public void Post(string text)
    {
        if (text == Current || (_waiting.Count > 0 && _waiting.Last() == text)) return;
        _waiting.Enqueue(text);
    }

    /// <summary>Takes the notice off the screen; the next one waiting shows at the next frame.</summary>
    public void Dismiss() => Current = null;

    void IEngineService.OnFrameStart(EngineHost host)
    {
        if (Current is null && _waiting.Count > 0) Current = _waiting.Dequeue();
        if (Current is not null && _view == null)
        {
            var holder = GameObject.CreateEmpty(ObjectName, hidden: true);
            EngineObject.DontDestroyOnLoad(holder);
            _view = holder.AddComponent<PlatformNotice>();
            _view.Bind(this);
        }
        if (_view != null) _view.Refresh(Current is not null);
    }
}
