namespace Countersteer.AdsSdk;

/// <summary>Where a full-screen advertisement is in its life.</summary>
public enum FullScreenAdState { Ready, ShowRequested, Showing, Dismissed, Destroyed }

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

/// <summary>A full-screen advertisement that grants a reward when it is watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdsSdkService sdk, string adUnitId, HouseCreative creative, Reward reward)
        : base(sdk, AdFormat.Rewarded, adUnitId, creative) => Reward = reward;

    /// <summary>What watching this advertisement to the end grants.</summary>
    public Reward Reward { get; }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback)
    {
        var sdk = AdsSdkService.Current;
        var reward = sdk.Network.RewardFor();
        sdk.Network.Load(AdFormat.Rewarded, adUnitId, request, creative => new RewardedAd(sdk, adUnitId ?? "", creative, reward), callback);
    }

    /// <summary>Shows the advertisement; <paramref name="onUserEarnedReward"/> runs only if the player watches it to the end.</summary>
    public void Show(Action<Reward> onUserEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        Sdk.Shows.Show(this, onUserEarnedReward);
    }
}

/// <summary>A full-screen advertisement shown when the player returns to the game.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(AdsSdkService sdk, string adUnitId, HouseCreative creative, ScreenOrientation orientation)
        : base(sdk, AdFormat.AppOpen, adUnitId, creative) => Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    public static void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback)
    {
        var sdk = AdsSdkService.Current;
        sdk.Network.Load(AdFormat.AppOpen, adUnitId, request, creative => new AppOpenAd(sdk, adUnitId ?? "", creative, orientation), callback);
    }

    public void Show() => Sdk.Shows.Show(this, null);
}
