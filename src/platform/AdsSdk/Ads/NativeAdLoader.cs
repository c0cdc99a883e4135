/*
 * Turns each request into a native ad or an error in two steps: the network decides the outcome as
 * the load begins, and after its latency the scheduler runs the work that builds the ad, then the
 * callback that raises one of the two events.
 */
namespace Countersteer.AdsSdk;

/// <summary>Loads native advertisements for one ad unit; each load raises loaded or failed-to-load once, on the callback thread.</summary>
public sealed class NativeAdLoader
{
    private readonly AdsSdkService _sdk;

    public NativeAdLoader(string adUnitId)
    {
        _sdk = AdsSdkService.Current;
        AdUnitId = adUnitId ?? "";
    }

    public string AdUnitId { get; }

    public event Action<NativeAd>? OnNativeAdLoaded;
    public event Action<LoadAdError>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var outcome = _sdk.Network.Begin(AdFormat.Native, AdUnitId);
        // Local to this call, so overlapping loads on one loader keep their results apart.
        NativeAd? ad = null;
        _sdk.Scheduler.After(outcome.Latency,
            () =>
            {
                if (outcome.Fills) ad = new NativeAd(_sdk, AdUnitId, _sdk.Network.NextCreative());
                _sdk.Network.Finish(AdFormat.Native, AdUnitId, outcome);
            },
            () =>
            {
                if (ad is not null) OnNativeAdLoaded?.Invoke(ad);
                else OnAdFailedToLoad?.Invoke(AdNetworkCore.ErrorOf(outcome, AdUnitId)!);
            });
    }
}
