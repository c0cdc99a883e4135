namespace Countersteer.AdsSdk;

/// <summary>A full-screen advertisement shown between screens, closable after a short wait.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdsSdkService sdk, string adUnitId, HouseCreative creative)
        : base(sdk, AdFormat.Interstitial, adUnitId, creative) { }

    /// <summary>Loads an interstitial; the callback gets the advertisement or an error, once, on the callback thread.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback)
    {
        var sdk = AdsSdkService.Current;
        sdk.Network.Load(AdFormat.Interstitial, adUnitId, request, creative => new InterstitialAd(sdk, adUnitId ?? "", creative), callback);
    }

    public void Show() => Sdk.Shows.Show(this, null);
}
