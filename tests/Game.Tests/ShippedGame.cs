namespace Countersteer.Game.Tests;

/// <summary>The shipped game's content, store and ad SDK on a headless host, one physics step per frame.</summary>
internal static class ShippedGame
{
    public const float Step = 0.02f;

    public static EngineHost Create()
    {
        var host = new EngineHost(new HeadlessBackend(frameTime: Step), new EngineOptions { Seed = 1 });
        host.Time.fixedDeltaTime = Step;
        ContentSetup.Attach(host);
        StoreService.Attach(host);
        AdsSdkService.Attach(host, new AdsSdkSettings { Network = AdNetworkConfig.Empty() });
        return host;
    }

    public static void WaitForScene(EngineHost host, string scene)
    {
        host.RunUntil(() => host.Scenes.activeSceneName == scene, maxFrames: 500);
        host.RunFrames(2);
    }
}
