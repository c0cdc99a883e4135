namespace Countersteer.Engine;

/// <summary>What the host needs of a window system: frame time, screen size, input polling and drawing.</summary>
public interface IBackend
{
    /// <summary>Unscaled seconds the coming frame covers.</summary>
    float NextFrameDelta();

    /// <summary>Seconds since start on this backend's real clock.</summary>
    double RealTime { get; }

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>True once the player asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Frame start: window events and input.</summary>
    void BeginFrame(EngineHost host);

    /// <summary>The GUI events of this frame, in order (a layout and a repaint at least).</summary>
    IReadOnlyList<GuiEvent> GuiEvents { get; }

    /// <summary>Draws the frame's scene and UI.</summary>
    void Present(EngineHost host);

    void Shutdown(EngineHost host);
}
