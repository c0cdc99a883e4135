/*
 * Ties the shared load and show paths to the app-open format: the ad is built only once the
 * network hands over a creative, and showing it passes no reward callback.
 */
namespace Countersteer.AdsSdk;

/// <summary>A full-screen advertisement shown when the player returns to the game.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(AdsSdkService sdk, string adUnitId, HouseCreative creative, ScreenOrientation orientation)
        : base(sdk, AdFormat.AppOpen, adUnitId, creative) => Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    public static void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback)
    {
        var sdk = AdsSdkService.Current;
        // The built ad turns a null id into an empty string, while the network gets the id as
        // passed.
        sdk.Network.Load(AdFormat.AppOpen, adUnitId, request, creative => new AppOpenAd(sdk, adUnitId ?? "", creative, orientation), callback);
    }

    public void Show() => Sdk.Shows.Show(this, null);
}
