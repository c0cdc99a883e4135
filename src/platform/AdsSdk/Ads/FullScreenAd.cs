namespace Countersteer.AdsSdk;

/// <summary>
/// A loaded interstitial, rewarded or app-open advertisement. It can be shown once; its events are raised on
/// the SDK's callback thread, and handlers added to them accumulate.
/// </summary>
public abstract class FullScreenAd
{
    private protected FullScreenAd(AdsSdkService sdk, AdFormat format, string adUnitId, HouseCreative creative)
    {
        Sdk = sdk;
        Format = format;
        AdUnitId = adUnitId;
        Creative = creative;
    }

    internal AdsSdkService Sdk { get; }
    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public HouseCreative Creative { get; }

    /// <summary>Changed only under the SDK's lock.</summary>
    internal FullScreenAdState state;

    public FullScreenAdState State
    {
        get { lock (Sdk.Gate) return state; }
    }

    /// <summary>The advertisement came on screen.</summary>
    public event Action? Opened;
    /// <summary>The player closed the advertisement.</summary>
    public event Action? Closed;
    /// <summary>The advertisement could not be shown.</summary>
    public event Action<AdError>? FailedToShow;

    /// <summary>True while loaded and not yet shown; a show request clears it at once.</summary>
    public bool CanShowAd()
    {
        lock (Sdk.Gate) return state == FullScreenAdState.Ready;
    }

    /// <summary>Releases the advertisement; it can no longer be shown and raises nothing more.</summary>
    public void Destroy() => Sdk.Shows.Destroy(this);

    internal void RaiseOpened() => Opened?.Invoke();
    internal void RaiseClosed() => Closed?.Invoke();
    internal void RaiseFailedToShow(AdError error) => FailedToShow?.Invoke(error);
}
