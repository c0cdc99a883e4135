using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Draws nothing and advances a fixed time per frame, so tests are deterministic. Its keyboard, mouse and
/// touch screen read what is set in <see cref="Input"/>; the GUI events follow that mouse.
/// </summary>
public sealed class HeadlessBackend : IBackend, IInputDevice
{
    private readonly GuiEventQueue _gui = new();
    private readonly RawInput _frameInput = new();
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

    /// <summary>
    /// The devices' state: what is set here is what the next frames read. Held keys, buttons, fingers and the
    /// pointer stay until changed; scroll, typed text, taps and cancelled fingers last one frame.
    /// </summary>
    public RawInput Input { get; } = new();

    /// <summary>Extra GUI events for the next frame (pointer down/up/drag/move), after the pointer's own and before the repaint.</summary>
    public void QueueGuiEvent(GuiEventType type, Vector2 guiPosition, int button = 0) => _gui.Queue(type, guiPosition, button);

    /// <summary>Called each frame before the host polls input (tests script input here).</summary>
    public event Action<EngineHost>? FrameStarting;

    public float NextFrameDelta()
    {
        _real += FrameTime;
        return FrameTime;
    }

    public IReadOnlyList<GuiEvent> GuiEvents => _gui.Events;

    public void BeginFrame(EngineHost host)
    {
        FrameStarting?.Invoke(host);
        _frameInput.CopyFrom(Input);
        Input.scrollDelta = 0f;
        Input.typed.Clear();
        Input.ClearTaps();
        Input.touches.RemoveAll(static t => t.canceled);
        _gui.Build(_frameInput, ScreenHeight);
    }

    void IInputDevice.Poll(RawInput into) => into.CopyFrom(_frameInput);

    /// <summary>Called each frame where a window backend would draw it.</summary>
    public event Action<EngineHost>? Presenting;

    public void Present(EngineHost host)
    {
        Presenting?.Invoke(host);
        FramesPresented++;
    }

    public void Shutdown(EngineHost host) { }
}
