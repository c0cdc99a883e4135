namespace Countersteer.Engine.Tests;

/// <summary>A headless host per test, with a code scene loaded so objects have somewhere to live.</summary>
internal static class TestHost
{
    public static EngineHost Create(float frameTime = 1f / 60f, int width = 1280, int height = 720)
    {
        var host = new EngineHost(new HeadlessBackend(width, height, frameTime), new EngineOptions { Seed = 1 });
        return host;
    }

    public static HeadlessBackend Headless(this EngineHost host) => (HeadlessBackend)host.Backend;
}

/// <summary>Records every entry point it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string>? journal;
    public string label = "r";

    private void Note(string what) => journal?.Add($"{label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnGUI() => Note("OnGUI:" + GuiEvent.current!.type);
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
