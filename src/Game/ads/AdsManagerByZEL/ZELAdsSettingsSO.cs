using Countersteer.Engine;
using Floor = Countersteer.Game.ZELAdsSettingsSO.PlatformOption.Floor;

namespace Countersteer.Game;

/// <summary>
/// The advertising settings: a floor list for iOS (also used by the editor on Windows and macOS) and one for
/// Android. Loaded from "Ads/AdSettings" and only read.
/// </summary>
public sealed class ZELAdsSettingsSO : DataAsset
{
    public PlatformOption iOSAdSetting = new();
    public PlatformOption androidAdSetting = new();

    /// <summary>The floors of one platform; the lookups take the first matching floor in this order.</summary>
    [Serializable]
    public sealed class PlatformOption
    {
        public Floor[] floors = Array.Empty<Floor>();

        /// <summary>One price floor: its tier and the ad unit it requests.</summary>
        [Serializable]
        public sealed class Floor
        {
            public FloorType floorType = FloorType.automatic;
            public ZELAdUnit? adUnit;
        }
    }

    /// <summary>
    /// The running platform's floors in waterfall order (all high, then medium, low, automatic; ties keep the
    /// asset's order), as a new list of the asset's own records. Logs the platform's name first.
    /// </summary>
    public List<Floor> GetAvailableFloors()
    {
        Debug.Log(Application.platform);
        var option = PlatformOptionNow();
        if (option is null) return new List<Floor>();
        // OrderBy is a stable sort; the asset's array is left as it is.
        return (option.floors ?? Array.Empty<Floor>()).OrderBy(f => (int)f.floorType).ToList();
    }

    public string GetInterstitialAdUnitId(FloorType floorType) => Lookup(floorType, static u => u.InterstitialID);
    public string GetBannerAdUnitId(FloorType floorType) => Lookup(floorType, static u => u.BannerID);
    public string GetRewardedAdUnitId(FloorType floorType) => Lookup(floorType, static u => u.RewardedID);
    public string GetNativeAdUnitId(FloorType floorType) => Lookup(floorType, static u => u.NativeID);
    public string GetAppOpenAdUnitId(FloorType floorType) => Lookup(floorType, static u => u.AppOpenID);

    private string Lookup(FloorType floorType, Func<ZELAdUnit, string> field)
    {
        var option = PlatformOptionNow();
        if (option is null) return "";
        foreach (var floor in option.floors ?? Array.Empty<Floor>())
        {
            if (floor.floorType != floorType) continue;
            // A floor without its unit is broken asset data; it gives no identifier rather than failing the request.
            return floor.adUnit is null ? "" : field(floor.adUnit) ?? "";
        }
        return "";
    }

    /// <summary>iOS player and the Windows and macOS editors: the iOS list; Android: the Android list; otherwise none.</summary>
    private PlatformOption? PlatformOptionNow() => Application.platform switch
    {
        RuntimePlatform.IPhonePlayer or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor => iOSAdSetting,
        RuntimePlatform.Android => androidAdSetting,
        _ => null,
    };
}
