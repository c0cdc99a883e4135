using Countersteer.AdsSdk;
using Countersteer.Engine;
using Countersteer.Store;

namespace Countersteer.App;

/// <summary>Creates a host wired to the game's content: build list, scene files and resources.</summary>
public static class GameSetup
{
    public static EngineHost CreateHost(IBackend backend, EngineOptions options, AdsSdkSettings? ads = null)
    {
        var host = new EngineHost(backend, options);
        Wire(host, ads);
        return host;
    }

    /// <summary>
    /// Each scene's first load is rehearsed ahead, while a loader settles, in a private headless host wired
    /// as the game's is (<paramref name="ads"/> makes its advertising settings).
    /// </summary>
    public static void RehearseFirstLoads(EngineHost host, Func<AdsSdkSettings?> ads) =>
        host.Scenes.RehearsalSetup = h => Wire(h, ads());

    private static void Wire(EngineHost host, AdsSdkSettings? ads)
    {
        ContentSetup.Attach(host);
        AdsSdkService.Attach(host, ads);
        StoreService.Attach(host);
    }

    /// <summary>Points the shipped cross-promotion settings at another document; every panel shares that asset.</summary>
    public static void SetCrossPromotionUrl(EngineHost host, string url)
    {
        var database = host.Resources.Load<Countersteer.Game.CrossPromotion_Database>(Countersteer.Game.CrossPromotion_Database.ResourcePath)
            ?? throw new InvalidOperationException($"The cross-promotion settings '{Countersteer.Game.CrossPromotion_Database.ResourcePath}' are missing from the resources.");
        database.jsonRawURL = url;
    }
}
