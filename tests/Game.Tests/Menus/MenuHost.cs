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

    /// <summary>The same host with the headless screen at another window size.</summary>
    public static EngineHost Create(int width, int height)
    {
        var host = Create();
        ((HeadlessBackend)host.Backend).ScreenWidth = width;
        ((HeadlessBackend)host.Backend).ScreenHeight = height;
        return host;
    }
}
