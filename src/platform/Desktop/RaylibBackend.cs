using System.Diagnostics;
using Countersteer.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Desktop;

/// <summary>The desktop backend: a Raylib window that paces, polls, draws and captures the engine's frames.</summary>
public sealed class RaylibBackend : IBackend, IInputDevice
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Countersteer";
    private const int DefaultFrameRate = 60;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly GuiEventFeed _gui = new();
    private readonly KeyboardMouse _keyboardMouse = new();
    private readonly FramePacer _pacer;
    private double _lastFrameStart = -1;
    private bool? _minimised;
    private bool? _focused;
    private EngineHost? _attached;
    private bool _shutDown;
    private string? _screenshotPath;

    /// <summary>Opens the window; this needs a display, asked for first (without one the window library crashes).</summary>
    public RaylibBackend(int width = DefaultWidth, int height = DefaultHeight)
    {
        using (var display = new DisplayProbe())
        {
            if (display.Problem is { } why) throw new InvalidOperationException(why);
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetConfigFlags(ConfigFlags.ResizableWindow);
            RL.InitWindow(width, height, Title);
        }
        // Raylib's own pacing is off, so the wait can be told apart from the work.
        _pacer = new FramePacer(() => RealTime, seconds => Thread.Sleep(TimeSpan.FromSeconds(seconds)), () => Thread.SpinWait(64));
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The game window could not be opened (is there a display?).");
        RL.SetWindowMinSize(320, 180);
        // Escape is the game's back key, not a way out of the window.
        RL.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>The drawing fonts; loaded when the backend is attached to a host.</summary>
    public FontSet? Fonts { get; private set; }

    public RaylibAudio? Audio { get; private set; }

    /// <summary>The 3D drawing; made when the backend is attached to a host.</summary>
    public SceneRenderer? Scene { get; private set; }

    public TextureCache Textures { get; } = new();

    /// <summary>The canvases and GUI pass; made when the backend is attached to a host.</summary>
    public UiPainter? Ui { get; private set; }

    /// <summary>When set, a PNG of the frame is written here on the frame that <see cref="IsLastFrame"/> marks.</summary>
    public string? ScreenshotPath
    {
        get => _screenshotPath;
        set
        {
            _screenshotPath = value;
            ScreenshotTaken = false;
        }
    }

    /// <summary>Tells the backend, while it draws, whether this is the frame the run ends on.</summary>
    public Func<EngineHost, bool>? IsLastFrame { get; set; }

    /// <summary>True once the screenshot was written.</summary>
    public bool ScreenshotTaken { get; private set; }

    /// <summary>Frames per second to pace at when the game sets none; 0 runs unpaced.</summary>
    public int FallbackFrameRate { get; set; } = DefaultFrameRate;

    /// <summary>Runs unpaced whatever rate the game asks for (benchmarks).</summary>
    public bool IgnoreTargetFrameRate { get; set; }

    /// <summary>Seconds the last frame took without its pacing wait: from the previous frame's end to the swap.</summary>
    public double LastWorkSeconds => _pacer.LastWorkSeconds;

    /// <summary>Milliseconds the last frame spent drawing the 3D world.</summary>
    public double LastSceneMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame spent drawing the UI.</summary>
    public double LastUiMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame's buffer swap took: where the software renderer finishes the frame.</summary>
    public double LastSwapMilliseconds { get; private set; }

    /// <summary>Seconds the last frame waited to keep its pace.</summary>
    public double LastWaitSeconds => _pacer.LastWaitSeconds;

    public double RealTime => _clock.Elapsed.TotalSeconds;
    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();
    public bool CloseRequested => !_shutDown && RL.WindowShouldClose();
    public IReadOnlyList<GuiEvent> GuiEvents => _gui.Events;

    /// <summary>Loads fonts and opens audio for this host; done on the first frame when not called before.</summary>
    public void Attach(EngineHost host)
    {
        if (ReferenceEquals(_attached, host)) return;
        _attached = host;
        Fonts ??= FontSet.Load(host.ContentRoot);
        Scene ??= new SceneRenderer(host.ContentRoot!, Textures);
        Ui ??= new UiPainter(Fonts, Textures);
        Audio ??= RaylibAudio.Open(host.Log);
        host.Audio.Device = Audio;
        host.Application.UrlOpener = new SystemUrlOpener();
        _keyboardMouse.WatchQuickClicks(host.Log);
    }

    public float NextFrameDelta()
    {
        double now = RealTime;
        double dt = _lastFrameStart < 0 ? 1.0 / Math.Max(1, PaceRate(_attached)) : now - _lastFrameStart;
        _lastFrameStart = now;
        return (float)Math.Max(dt, 1e-5);
    }

    public void BeginFrame(EngineHost host)
    {
        Attach(host);
        bool minimised = RL.IsWindowMinimized();
        if (_minimised is { } wasMin && wasMin != minimised) host.RaisePause(minimised);
        _minimised = minimised;

        // The first reading only records the state: under a virtual screen the window may never get focus.
        bool focused = RL.IsWindowFocused();
        if (_focused is { } wasFocused && wasFocused != focused) host.RaiseFocus(focused);
        _focused = focused;

        _gui.Poll();
    }

    /// <summary>Called by the engine's input service at frame start.</summary>
    public void Poll(RawInput into) => _keyboardMouse.Poll(into, ScreenHeight);

    public void Present(EngineHost host)
    {
        _keyboardMouse.ApplyCursor(host.InputState.cursorVisible, host.InputState.cursorLockState);
        Audio?.Tick(host);
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        DrawFrame(host);
        if (ScreenshotPath is not null && !ScreenshotTaken && (IsLastFrame?.Invoke(host) ?? false)) Capture(host, ScreenshotPath);
        long swap = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        LastSwapMilliseconds = Stopwatch.GetElapsedTime(swap).TotalMilliseconds;
        _pacer.EndFrame(PaceRate(host));
    }

    /// <summary>Draws the current state once more and captures it: for runs that ended without a marked last frame.</summary>
    public void CaptureNow(EngineHost host)
    {
        if (ScreenshotPath is null || ScreenshotTaken) return;
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        DrawFrame(host);
        Capture(host, ScreenshotPath);
        RL.EndDrawing();
    }

    private void DrawFrame(EngineHost host)
    {
        int w = ScreenWidth, h = ScreenHeight;
        long start = Stopwatch.GetTimestamp();
        // A screen-filling opaque panel (the map, the level grid) hides the 3D view and the UI under it.
        var list = Ui is null ? null : host.UiSystem.BuildDrawList();
        int cover = list?.LastCovering(w, h) ?? -1;
        Scene?.Draw(host, w, h, hidden: cover >= 0);
        long ui = Stopwatch.GetTimestamp();
        if (list is not null) Ui!.Draw(host, list, cover);
        LastSceneMilliseconds = Stopwatch.GetElapsedTime(start, ui).TotalMilliseconds;
        LastUiMilliseconds = Stopwatch.GetElapsedTime(ui).TotalMilliseconds;
        Textures.EndFrame();
    }

    private void Capture(EngineHost host, string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Read back before the buffers swap (after it the back buffer's content is undefined),
        // once raylib's pending batch is drawn.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full)) throw new IOException($"The screenshot could not be written to '{full}'.");
        }
        finally
        {
            RL.UnloadImage(image);
        }
        ScreenshotTaken = true;
        host.Log.Info($"Screenshot saved to {full}");
    }

    private int PaceRate(EngineHost? host)
    {
        if (IgnoreTargetFrameRate) return 0;
        int target = host?.Time.targetFrameRate ?? -1;
        return target > 0 ? target : FallbackFrameRate;
    }

    public void Shutdown(EngineHost host)
    {
        if (_shutDown) return;
        _shutDown = true;
        Scene?.Dispose();
        Textures.Dispose();
        Fonts?.Dispose();
        Audio?.Dispose();
        _keyboardMouse.Dispose();
        RL.CloseWindow();
    }
}
