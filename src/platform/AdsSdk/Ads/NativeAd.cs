namespace Countersteer.AdsSdk;

/// <summary>A native advertisement: the parts of a promotion for the game to lay out itself.</summary>
public sealed class NativeAd
{
    private readonly AdsSdkService _sdk;
    private bool _destroyed;

    internal NativeAd(AdsSdkService sdk, string adUnitId, HouseCreative creative)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
        Creative = creative;
    }

    public string AdUnitId { get; }
    public HouseCreative Creative { get; }
    public string Headline => Creative.Headline;
    public string Body => Creative.Body;
    public string CallToAction => Creative.CallToAction;

    public bool IsDestroyed
    {
        get { lock (_sdk.Gate) return _destroyed; }
    }

    public void Destroy()
    {
        lock (_sdk.Gate)
        {
            _sdk.Network.RecordCall(SdkCallKind.Destroy, AdFormat.Native, AdUnitId);
            _destroyed = true;
        }
    }
}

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
