/*
 * Checks the shipped ad settings against the shipped network file, then the start-up path that
 * uses them. Tests get their host from ContentHost, which attaches the content before anything is
 * loaded from it. The theory only reads the assets; the two facts also attach the ad SDK, load a
 * scene holding AdsStartUp and run five seconds. The platform given to the host decides whether
 * anything loads.
 */
namespace Countersteer.Game.Tests;

public class ShippedAdContentTests
{
    private static EngineHost ContentHost(RuntimePlatform platform)
    {
        var host = GameHost.Create(platform);
        ContentSetup.Attach(host);
        return host;
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void EveryShippedIdentifierIsOnTheNetworkAndTheLastFloorAlwaysFills(RuntimePlatform platform)
    {
        using var host = ContentHost(platform);
        var settings = Resources.Load<ZELAdsSettingsSO>(AdsManager.SettingsPath)!;
        var network = AdNetworkConfig.Load(Path.Combine(host.ContentRoot!, AdNetworkConfig.FileName));

        var floors = settings.GetAvailableFloors();
        // With a single floor, ids[0] and ids[^1] would be the same unit and the two fill-rate
        // checks below would contradict each other.
        Assert.True(floors.Count >= 2);
        Assert.All(floors, f => Assert.NotNull(f.adUnit));
        var lookups = new Func<FloorType, string>[]
        {
            settings.GetInterstitialAdUnitId, settings.GetBannerAdUnitId, settings.GetRewardedAdUnitId,
            settings.GetNativeAdUnitId, settings.GetAppOpenAdUnitId,
        };
        foreach (var lookup in lookups)
        {
            var ids = floors.Select(f => lookup(f.floorType)).ToArray();
            Assert.All(ids, id => Assert.True(network.Units.ContainsKey(id), $"'{id}' is not on the network"));
            // The ids keep the order of GetAvailableFloors, so the first floor may come back empty
            // while the last has a fill rate of exactly 1.
            Assert.True(network.Units[ids[0]].FillRate < 1);
            Assert.Equal(1, network.Units[ids[^1]].FillRate);
        }
    }

    [Fact]
    public void OnAndroidTheStartUpLoadsTheFormatsThePreloadAsksFor()
    {
        using var host = ContentHost(RuntimePlatform.Android);
        AdsSdkService.Attach(host);
        host.Scenes.Register("Start", h => new GameObject("StartUp").AddComponent<AdsStartUp>());
        host.LoadScene("Start");
        host.RunSeconds(5);

        var m = AdsManager.Instance;
        Assert.True(m.IsInterstitialLoaded());
        Assert.True(m.CanShowRewardAd());
        Assert.NotNull(m.HeldAppOpenAd);
        Assert.Contains("Requested Interstitial: Success", host.Texts());
    }

    [Fact]
    public void OnADesktopPlayerNothingLoads()
    {
        using var host = ContentHost(RuntimePlatform.DesktopPlayer);
        var sdk = AdsSdkService.Attach(host);
        host.Scenes.Register("Start", h => new GameObject("StartUp").AddComponent<AdsStartUp>());
        host.LoadScene("Start");
        host.RunSeconds(5);

        Assert.Empty(sdk.Test.Calls);
        Assert.False(AdsManager.Instance.IsInterstitialLoaded());
    }
}
