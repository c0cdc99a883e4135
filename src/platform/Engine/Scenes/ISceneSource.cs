namespace Countersteer.Engine;

/// <summary>Builds the objects of a named scene (from a scene file, or from code in tests).</summary>
public interface ISceneSource
{
    bool Has(string sceneName);

    /// <summary>Creates the scene's objects; the engine runs no handler until the whole scene is built.</summary>
    void Build(string sceneName, EngineHost host);

    /// <summary>A load of the scene was requested; a source may start reading it ahead of the build.</summary>
    void Prepare(string sceneName) { }
}
