using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Draws nothing and advances a fixed time per frame, so tests are deterministic.</summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly List<GuiEvent> _guiEvents = new();
    private readonly GuiEvent _layout = new(GuiEventType.Layout);
    private readonly GuiEvent _repaint = new(GuiEventType.Repaint);
    private readonly List<GuiEvent> _extraGui = new();
    private double _real;

    public HeadlessBackend(int width = 1280, int height = 720, float frameTime = 1f / 60f)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        FrameTime = frameTime;
    }

    /// <summary>Seconds each frame covers.</summary>
    public float FrameTime { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public double RealTime => _real;
    public bool CloseRequested { get; set; }
    public int FramesPresented { get; private set; }

    /// <summary>Extra GUI events for the next frame (pointer down/up/drag/move), after the layout and before the repaint.</summary>
    public void QueueGuiEvent(GuiEventType type, Vector2 guiPosition, int button = 0) =>
        _extraGui.Add(new GuiEvent(type, guiPosition, button));

    /// <summary>Called each frame before the host polls input (tests script input here).</summary>
    public event Action<EngineHost>? FrameStarting;

    public float NextFrameDelta()
    {
        _real += FrameTime;
        return FrameTime;
    }

    public IReadOnlyList<GuiEvent> GuiEvents => _guiEvents;

    public void BeginFrame(EngineHost host)
    {
        _guiEvents.Clear();
        _layout.type = GuiEventType.Layout;
        _repaint.type = GuiEventType.Repaint;
        _guiEvents.Add(_layout);
        foreach (var e in _extraGui) _guiEvents.Add(e);
        _extraGui.Clear();
        _guiEvents.Add(_repaint);
        FrameStarting?.Invoke(host);
    }

    public void Present(EngineHost host) => FramesPresented++;

    public void Shutdown(EngineHost host) { }
}
