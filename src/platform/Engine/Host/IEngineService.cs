namespace Countersteer.Engine;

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
