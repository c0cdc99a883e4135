using System.Collections;

namespace Countersteer.Engine.Tests;

/// <summary>A headless host per test, with a journal service that probes write into.</summary>
internal static class TestHost
{
    public static EngineHost Create(float frameTime = 1f / 60f, int width = 1280, int height = 720)
    {
        var host = new EngineHost(new HeadlessBackend(width, height, frameTime), new EngineOptions { Seed = 1 });
        host.AddService(new Journal());
        return host;
    }

    public static Journal Journal(this EngineHost host) => host.GetService<Journal>()!;

    /// <summary>An object whose probe is configured before its first activation, then activated.</summary>
    public static Probe Spawn(string name, Action<Probe>? configure = null, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        var p = go.AddComponent<Probe>();
        configure?.Invoke(p);
        go.SetActive(true);
        return p;
    }
}

/// <summary>What happened, in order. As a host service it can also note the frame points services get.</summary>
public sealed class Journal : IEngineService
{
    public readonly List<string> Lines = new();
    public bool NoteServicePoints;

    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();
    public int Count(string line) => Lines.Count(l => l == line);

    void IEngineService.OnFrameStart(EngineHost host) { if (NoteServicePoints) Add("service.FrameStart"); }
    void IEngineService.OnPhysicsStep(EngineHost host, float step) { if (NoteServicePoints) Add("service.PhysicsStep"); }
    void IEngineService.OnBeforeUpdate(EngineHost host) { if (NoteServicePoints) Add("service.BeforeUpdate"); }
    void IEngineService.OnEndOfFrame(EngineHost host) { if (NoteServicePoints) Add("service.EndOfFrame"); }
}

/// <summary>Notes every entry point it gets as "label.Entry" and runs an optional hook there.</summary>
public class Probe : Behaviour
{
    public string? label;
    public Transform? link;
    public int number;
    public Action? awake, onEnable, start, fixedUpdate, update, lateUpdate, onGui, onDisable, onDestroy;
    public Action<bool>? pause, focus;

    private Journal J => EngineHost.Current.GetService<Journal>()!;
    public string Label => label ?? gameObject.name;

    public void Note(string what) => J.Add($"{Label}.{what}");

    protected override void Awake() { Note("Awake"); awake?.Invoke(); }
    protected override void OnEnable() { Note("OnEnable"); onEnable?.Invoke(); }
    protected override void Start() { Note("Start"); start?.Invoke(); }
    protected override void FixedUpdate() { Note("FixedUpdate"); fixedUpdate?.Invoke(); }
    protected override void Update() { Note("Update"); update?.Invoke(); }
    protected override void LateUpdate() { Note("LateUpdate"); lateUpdate?.Invoke(); }
    protected override void OnGUI() { Note("OnGUI:" + GuiEvent.current!.type); onGui?.Invoke(); }
    protected override void OnDisable() { Note("OnDisable"); onDisable?.Invoke(); }
    protected override void OnDestroy() { Note("OnDestroy"); onDestroy?.Invoke(); }
    protected override void OnApplicationPause(bool paused) { Note($"Pause:{paused}"); pause?.Invoke(paused); }
    protected override void OnApplicationFocus(bool focused) { Note($"Focus:{focused}"); focus?.Invoke(focused); }

    /// <summary>Notes "label.step" for each step, yielding <paramref name="wait"/> between them.</summary>
    public IEnumerator Steps(string name, object? wait, int steps = 3)
    {
        for (int i = 0; i < steps; i++)
        {
            Note($"{name}{i}");
            yield return wait;
        }
        Note($"{name}.end");
    }

    // Called by name (Invoke, SendMessage, StartCoroutine(string)).
    private void Ping() => Note("Ping");
    private void Pong() => Note("Pong");
    private void Boom() => throw new InvalidOperationException($"boom in {Label}");
    public void Take(int n) => Note($"Take:{n}");
    public void Take(string s) => Note($"Take:{s}");
    private IEnumerator Ticker()
    {
        for (int i = 0; ; i++)
        {
            Note($"tick{i}");
            yield return null;
        }
    }
}

/// <summary>A second probe type for lookups and SendMessage across components.</summary>
public sealed class OtherProbe : Probe
{
    private void Ping() => Note("OtherPing");
}
