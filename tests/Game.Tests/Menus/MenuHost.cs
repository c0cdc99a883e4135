namespace Countersteer.Game.Tests;

/// <summary>Headless hosts on the game's real content folder, with the store and the ad SDK attached as the game does.</summary>
internal static class MenuHost
{
    public static EngineHost Create()
    {
        var host = GameHost.Create(RuntimePlatform.DesktopPlayer);
        ContentSetup.Attach(host);
        StoreService.Attach(host);
        AdsSdkService.Attach(host, new AdsSdkSettings { Network = AdNetworkConfig.Empty() });
        return host;
    }
}
