/*
 * Checks how the ad settings asset chooses its floors and ad unit ids. The host's platform selects
 * the Android or the iOS list, GetAvailableFloors returns that list sorted by tier, and the id
 * getters look up one tier's unit for one ad format. A host must be created before the settings
 * are asked, because the platform and the log both come from it.
 */
namespace Countersteer.Game.Tests;

public class AdSettingsTests
{
    [Fact]
    public void FloorsComeInTierOrderKeepingTheAssetsOrderWithinATier()
    {
        // The asset order A, B, C, D has two high floors and no medium one, so a single list
        // covers ties, a missing tier and the sorting.
        using var host = GameHost.Create(RuntimePlatform.Android);
        var a = AdAssets.Floor(FloorType.automatic, AdAssets.Unit("A"));
        var b = AdAssets.Floor(FloorType.high, AdAssets.Unit("B"));
        var c = AdAssets.Floor(FloorType.low, AdAssets.Unit("C"));
        var d = AdAssets.Floor(FloorType.high, AdAssets.Unit("D"));
        var settings = AdAssets.Settings(new[] { a, b, c, d });

        var floors = settings.GetAvailableFloors();

        // High comes before low and automatic comes last; B stays ahead of D because the asset
        // lists it first.
        Assert.Equal(new[] { b, d, c, a }, floors);
        Assert.Equal(new[] { a, b, c, d }, settings.androidAdSetting.floors);
        // B and D are both high floors, and the first in the asset's order supplies the id.
        Assert.Equal("B/rewarded", settings.GetRewardedAdUnitId(FloorType.high));
        // A tier without a floor gives an empty id; it does not fall back to another tier.
        Assert.Equal("", settings.GetRewardedAdUnitId(FloorType.medium));
        Assert.Equal("C/interstitial", settings.GetInterstitialAdUnitId(FloorType.low));
        Assert.Equal("A/banner", settings.GetBannerAdUnitId(FloorType.automatic));
        Assert.Equal("B/native", settings.GetNativeAdUnitId(FloorType.high));
        Assert.Equal("A/appopen", settings.GetAppOpenAdUnitId(FloorType.automatic));
        Assert.Equal("Android", host.Log.Lines[0].Text);
    }

    /// <summary>
    /// The Windows and macOS editors read the iOS list. The Linux editor and the desktop player
    /// have no list, which must give no floors and an empty id, not a failure.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, "ios")]
    [InlineData(RuntimePlatform.WindowsEditor, "ios")]
    [InlineData(RuntimePlatform.OSXEditor, "ios")]
    [InlineData(RuntimePlatform.Android, "android")]
    [InlineData(RuntimePlatform.LinuxEditor, null)]
    [InlineData(RuntimePlatform.DesktopPlayer, null)]
    public void ThePlatformPicksItsList(RuntimePlatform platform, string? list)
    {
        using var host = GameHost.Create(platform);
        var settings = AdAssets.Settings(
            android: new[] { AdAssets.Floor(FloorType.high, AdAssets.Unit("android")) },
            ios: new[] { AdAssets.Floor(FloorType.high, AdAssets.Unit("ios")) });

        var floors = settings.GetAvailableFloors();

        Assert.Equal(platform.ToString(), Assert.Single(host.Log.Lines).Text);
        Assert.Equal(list is null ? 0 : 1, floors.Count);
        Assert.Equal(list is null ? "" : list + "/interstitial", settings.GetInterstitialAdUnitId(FloorType.high));
        // Still one line: reading an id after the floors does not log the platform again.
        Assert.Single(host.Log.Lines);
    }

    [Fact]
    public void EachCallGivesANewListAndANewFloorCountsAsAutomatic()
    {
        using var host = GameHost.Create(RuntimePlatform.Android);
        // No floor type is set here, so this shows which tier a floor gets by default.
        var fresh = new ZELAdsSettingsSO.PlatformOption.Floor { adUnit = AdAssets.Unit("late") };
        var high = AdAssets.Floor(FloorType.high, AdAssets.Unit("first"));
        var settings = AdAssets.Settings(new[] { fresh, high });

        var one = settings.GetAvailableFloors();
        var two = settings.GetAvailableFloors();
        // Changing one result must reach neither the other result nor the asset's own list, as the
        // comparisons below check.
        one.RemoveAt(0);

        Assert.NotSame(one, two);
        Assert.Equal(new[] { high, fresh }, two);
        Assert.Equal(new[] { fresh, high }, settings.androidAdSetting.floors);
        Assert.Equal("late/appopen", settings.GetAppOpenAdUnitId(FloorType.automatic));

        var empty = AdAssets.Settings(Array.Empty<ZELAdsSettingsSO.PlatformOption.Floor>());
        Assert.Empty(empty.GetAvailableFloors());
        Assert.Equal("", empty.GetBannerAdUnitId(FloorType.high));
    }
}
