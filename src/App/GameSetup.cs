using Countersteer.Engine;

namespace Countersteer.App;

/// <summary>Creates a host wired to the game's content: build list, scene files and resources.</summary>
public static class GameSetup
{
    public static EngineHost CreateHost(IBackend backend, EngineOptions options)
    {
        var host = new EngineHost(backend, options);
        ContentSetup.Attach(host);
        DesktopTestScene.Register(host);
        return host;
    }
}
