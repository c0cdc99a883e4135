using Countersteer.AdsSdk;
using Countersteer.Engine;

namespace Countersteer.App;

/// <summary>Creates a host wired to the game's content: build list, scene files and resources.</summary>
public static class GameSetup
{
    public static EngineHost CreateHost(IBackend backend, EngineOptions options, AdsSdkSettings? ads = null)
    {
        var host = new EngineHost(backend, options);
        ContentSetup.Attach(host);
        AdsSdkService.Attach(host, ads);
        AdsShowcaseScene.Register(host);
        return host;
    }
}
