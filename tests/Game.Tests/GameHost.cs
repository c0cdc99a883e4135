using Floor = Countersteer.Game.ZELAdsSettingsSO.PlatformOption.Floor;

namespace Countersteer.Game.Tests;

/// <summary>Headless hosts for the game's tests: the profile in memory, the ad SDK on a network given in code.</summary>
internal static class GameHost
{
    public static EngineHost Create(RuntimePlatform platform = RuntimePlatform.Android) =>
        new(new HeadlessBackend(), new EngineOptions { Seed = 1, Platform = platform });

    /// <summary>A host whose resources hold <paramref name="settings"/> at "Ads/AdSettings"; every load fails unless scripted.</summary>
    public static (EngineHost host, AdsSdkService sdk) WithAds(ZELAdsSettingsSO? settings,
        RuntimePlatform platform = RuntimePlatform.Android, AdNetworkConfig? network = null,
        ConsentRegion region = ConsentRegion.Default)
    {
        var host = Create(platform);
        if (settings is not null) host.Resources.Register(AdsManager.SettingsPath, settings);
        var sdk = AdsSdkService.Attach(host, new AdsSdkSettings { Network = network ?? AdNetworkConfig.Empty(), ConsentRegion = region });
        sdk.Test.DefaultLoad = LoadScript.NoFill();
        return (host, sdk);
    }
}

/// <summary>Settings assets built in code: each unit's identifiers are its name and the format.</summary>
internal static class AdAssets
{
    public static ZELAdUnit Unit(string name) => new()
    {
        name = name,
        InterstitialID = name + "/interstitial",
        BannerID = name + "/banner",
        RewardedID = name + "/rewarded",
        NativeID = name + "/native",
        AppOpenID = name + "/appopen",
    };

    public static Floor Floor(FloorType tier, ZELAdUnit unit) => new() { floorType = tier, adUnit = unit };

    public static ZELAdsSettingsSO Settings(Floor[] android, Floor[]? ios = null) => new()
    {
        name = "AdSettings",
        androidAdSetting = new ZELAdsSettingsSO.PlatformOption { floors = android },
        iOSAdSetting = new ZELAdsSettingsSO.PlatformOption { floors = ios ?? Array.Empty<Floor>() },
    };

    /// <summary>Android floors: one unit per tier given, named after the tier.</summary>
    public static ZELAdsSettingsSO Android(params FloorType[] tiers) =>
        Settings(tiers.Select((t, i) => Floor(t, Unit($"{t}{i}"))).ToArray());
}
