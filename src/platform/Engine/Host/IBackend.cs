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

/// <summary>A part of the engine that acts at fixed points of every frame (physics, input, UI events).</summary>
public interface IEngineService
{
    void OnFrameStart(EngineHost host) { }
    /// <summary>After the physics-step handlers: simulation and trigger/collision events.</summary>
    void OnPhysicsStep(EngineHost host, float step) { }
    /// <summary>After the physics steps, before Update: input and UI events.</summary>
    void OnBeforeUpdate(EngineHost host) { }
    void OnEndOfFrame(EngineHost host) { }
    void OnSceneUnloaded(EngineHost host, Scene scene) { }
    void OnSceneLoaded(EngineHost host, Scene scene) { }
}
