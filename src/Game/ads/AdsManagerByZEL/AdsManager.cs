/*
 * Loads and holds one advertisement per format for the game. InitAds starts the SDK; its
 * completion handler queues a repeating preload, which loads the settings once and then requests
 * interstitial, rewarded and app-open ads, while banner and native ads load only when asked for.
 * Each public request hands the current floors and a per-floor loader to that format's waterfall,
 * and the loader reports true or false to move it along. SDK callbacks pass through OnMainLoop
 * before touching the held ads and showing flags, which the showing and app-open code also read.
 */
using Countersteer.AdsSdk;
using Countersteer.Engine;
using Floor = Countersteer.Game.ZELAdsSettingsSO.PlatformOption.Floor;

namespace Countersteer.Game;

/// <summary>
/// The one component through which the game uses the advertising SDK: kept across scene loads, found or
/// created on first use. It starts the SDK, preloads every 60 s and loads each format through the floor
/// waterfall — one attempt per price floor, best tier first, until one fills. Every SDK event is handled on
/// the main loop through the SDK's next-frame queue.
/// </summary>
public sealed partial class AdsManager : Behaviour
{
    public const string SettingsPath = "Ads/AdSettings";
    public const float PreloadPeriod = 60f;

    private static readonly HostKey<AdsManager> instance = new();
    private InterstitialAd? interstitialAd;
    private RewardedAd? rewardedAd;
    [RuntimeOnly] public NativeAd? nativeAd;
    private BannerView? bannerView;
    private NativeAdLoader? nativeAdLoader;
    private AppOpenAd? appOpenAd;
    [RuntimeOnly] public bool isNativeShowing;
    internal bool isNativeAdReady;
    internal bool isNativeAdLoading;
    /// <summary>
    /// ShowInterstitialRoutine waits on this flag, and the app-open attempt gives way while it is
    /// true.
    /// </summary>
    internal bool isInterstialShowing;
    internal bool isBannerShowing;
    internal bool isRewardedShowing;
    internal bool isShowingAppOpenAd;
    private ZELAdsSettingsSO? adsSettings;
    /// <summary>
    /// Each format has its own waterfall, so a banner request does not go through the
    /// interstitial's. This one is given its own log texts; the four below pass none.
    /// </summary>
    private readonly FloorWaterfall interstitialWaterfall = new(new WaterfallLog(
        Attempt: " Request interstitial ad until found count: ",
        Retry: "Requested Interstitial: False->Repet",
        Found: "Requested Interstitial: Success"));
    private readonly FloorWaterfall rewardedWaterfall = new(new WaterfallLog());
    private readonly FloorWaterfall nativeWaterfall = new(new WaterfallLog());
    private readonly FloorWaterfall bannerWaterfall = new(new WaterfallLog());
    private readonly FloorWaterfall appOpenWaterfall = new(new WaterfallLog());

    /// <summary>The registered manager; found among the loaded scenes, or created on a new object "AdsManager".</summary>
    public static AdsManager Instance
    {
        get
        {
            // A manager already placed in a loaded scene is adopted before a new one is made.
            if (instance.Value == null) instance.Value = FindObjectOfType<AdsManager>();
            if (instance.Value.Alive() is { } live) return live;
            var go = new GameObject("AdsManager");
            // Adding the component runs its creation step, which registers it.
            var made = go.AddComponent<AdsManager>();
            instance.Value = made;
            return made;
        }
    }

    /// <summary>
    /// The first manager to wake registers itself and survives scene loads. A later one removes
    /// only its own component, leaving its game object and whatever else is on it.
    /// </summary>
    protected override void Awake()
    {
        if (instance.Value == null || instance.Value == this)
        {
            instance.Value = this;
            DontDestroyOnLoad(gameObject);
        }
        else
        {
            Destroy(this);
        }
        // A duplicate subscribes too, since this runs after both branches; OnDestroy takes the
        // handler off again, so the static event does not keep a destroyed manager.
        AppStateNotifier.AppStateChanged += OnAppStateChanged;
    }

    protected override void OnDestroy() => AppStateNotifier.AppStateChanged -= OnAppStateChanged;

    public void OnAppStateChanged(AppState state)
    {
    }

    /// <summary>Hands work to the main loop at the queue's next step.</summary>
    private static void OnMainLoop(Action action) => AdNetwork.NextFrame.Enqueue(action);

    /// <summary>
    /// No preload is scheduled until the SDK reports completion, so HasAdSettings stays false at
    /// least until then. The pause behaviour and request configuration are passed on before
    /// Initialize so that they are in place when the SDK starts.
    /// </summary>
    public void InitAds()
    {
        Debug.Log("Init ads");
        AdNetwork.SetiOSAppPauseOnBackground(true);
        AdNetwork.SetRequestConfiguration(new RequestConfiguration { SameAppKeyEnabled = true });
        AdNetwork.Initialize(HandleInitCompleteAction);
    }

    /// <summary>The SDK's initialisation completion, in the SDK's context: log the adapters, then start the preload on the main loop.</summary>
    public void HandleInitCompleteAction(InitStatus initStatus)
    {
        Debug.Log("Ads Initialization complete.");
        foreach (var (name, status) in initStatus.AdapterStatusMap)
        {
            switch (status.InitializationState)
            {
                case AdapterState.NotReady:
                    Debug.Log("Adapter: " + name + " not ready.");
                    break;
                case AdapterState.Ready:
                    Debug.Log("Adapter: " + name + " is initialized.");
                    break;
            }
        }
        // The zero delay makes the first preload due at once, with later ones about 60 s and 120 s
        // after it. InvokeRepeating finds the method by name, hence nameof.
        OnMainLoop(() => InvokeRepeating(nameof(PreloadAdRequests), 0f, PreloadPeriod));
    }

    /// <summary>
    /// Refills what is missing on each period. Settings are loaded only while the field is null, so
    /// a successful load is reused, and a failed one is tried again at the next period.
    /// </summary>
    public void PreloadAdRequests()
    {
        Debug.Log(" Preload Ad Requests...");
        if (adsSettings == null) adsSettings = Resources.Load<ZELAdsSettingsSO>(SettingsPath);
        if (adsSettings == null)
        {
            Debug.LogError($"Advertising settings '{SettingsPath}' are missing from the resources; nothing is preloaded.");
            return;
        }
        // An ad that can still be shown must not be requested again: each floor attempt begins by
        // destroying the held one, so a needless request would throw away a ready ad. One that is
        // held but can no longer be shown is replaced.
        if (interstitialAd == null || !interstitialAd.CanShowAd())
        {
            Debug.Log(" Request interstitial preloadfunction");
            RequestInterstitialAd(null);
        }
        if (rewardedAd == null || !rewardedAd.CanShowAd()) RequestRewardedAd(null);
        // Requested on every preload without a readiness check; the held app-open ad stays
        // available while the new one loads.
        RequestAppOpenAd(null);
    }

    public AdRequest CreateAdRequest() => new();

    /// <summary>The running platform's floors for a new request; none before the settings are loaded.</summary>
    private List<Floor> FreshFloors() => adsSettings?.GetAvailableFloors() ?? new List<Floor>();

    // --- Interstitial

    public void RequestInterstitialAd(Action<bool>? action)
    {
        // The floors are read anew for each request. The action may be null, as it is when the
        // preload or a closed ad asks for the next one.
        interstitialWaterfall.Request(FreshFloors(), RequestInterstialWithFloor, action);
    }

    /// <summary>
    /// Makes a single attempt at one floor. With two floors, a false from the first sends the
    /// waterfall to the second, and a true from either ends the search, so every path through the
    /// load callback must report exactly once.
    /// </summary>
    public void RequestInterstialWithFloor(FloorType floorType, Action<bool>? action)
    {
        var id = adsSettings?.GetInterstitialAdUnitId(floorType) ?? "";
        if (interstitialAd != null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        InterstitialAd.Load(id, CreateAdRequest(), (ad, error) => OnMainLoop(() =>
        {
            // An error or a missing ad counts as a failed floor; the field was already cleared
            // before the load began.
            if (error != null || ad == null)
            {
                Debug.LogError("interstitial ad failed to load an ad with error : " + error);
                action?.Invoke(false);
                return;
            }
            // Stored before the callback runs, so the callback already finds the ad through
            // CanShowInterstitialAd.
            interstitialAd = ad;
            action?.Invoke(true);
        }));
    }

    // --- Rewarded

    public void RequestRewardedAd(Action<bool>? action)
    {
        rewardedWaterfall.Request(FreshFloors(), RequestRewardedAdWithFloor, action);
    }

    /// <summary>
    /// Works like the interstitial attempt, but also attaches the show handlers as soon as an ad
    /// fills; an interstitial gets its handlers only when it is shown.
    /// </summary>
    private void RequestRewardedAdWithFloor(FloorType floorType, Action<bool> action)
    {
        Debug.Log("Request Reward AD with floor " + floorType);
        var id = adsSettings?.GetRewardedAdUnitId(floorType) ?? "";
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        RewardedAd.Load(id, CreateAdRequest(), (ad, error) => OnMainLoop(() =>
        {
            Debug.Log("Reward AD Requested with floor " + floorType);
            if (error != null || ad == null)
            {
                Debug.LogError("Rewarded ad failed to load an ad with error : " + error);
                action(false);
                return;
            }
            rewardedAd = ad;
            action(true);
            RegisterRewardedHandlers(ad);
        }));
    }

    /// <summary>
    /// Keeps isRewardedShowing in step with the screen and refills after use. When the ad closes,
    /// the flag is cleared first, then the new request's first attempt destroys the used ad. The
    /// reward itself is reported through the callback given to Show, not here.
    /// </summary>
    private void RegisterRewardedHandlers(RewardedAd ad)
    {
        ad.Opened += () => OnMainLoop(() => isRewardedShowing = true);
        ad.Closed += () => OnMainLoop(() =>
        {
            Debug.Log("Rewarded Ad closed");
            isRewardedShowing = false;
            RequestRewardedAd(null);
        });
        ad.FailedToShow += error => OnMainLoop(() =>
        {
            Debug.LogError("Rewarded ad failed to open full screen content with error : " + error);
            RequestRewardedAd(null);
        });
    }

    // --- Banner

    public void RequestBannerAd(Action<bool>? action)
    {
        bannerWaterfall.Request(FreshFloors(), RequestAndShowBanner, action);
    }

    /// <summary>
    /// A banner has no separate show step: loading the view puts it on screen, and isBannerShowing
    /// follows the load result. While that flag is true, the app-open ad is held back.
    /// </summary>
    private void RequestAndShowBanner(FloorType floorType, Action<bool> action)
    {
        Debug.Log("Banner Requested");
        var id = adsSettings?.GetBannerAdUnitId(floorType) ?? "";
        // The earlier view is destroyed first, so a second floor or a new request does not leave
        // two banners at the top.
        if (bannerView != null)
        {
            isBannerShowing = false;
            bannerView.Destroy();
            bannerView = null;
        }
        bannerView = new BannerView(id, AdSize.Banner, AdPosition.Top);
        // Both handlers stay on the view: each refresh of it reports again to this request.
        bannerView.OnBannerAdLoaded += () => OnMainLoop(() =>
        {
            Debug.Log("Banner ad loaded.");
            isBannerShowing = true;
            action(true);
        });
        bannerView.OnBannerAdLoadFailed += error => OnMainLoop(() =>
        {
            Debug.LogError("Banner view failed to load an ad with error : " + error);
            isBannerShowing = false;
            action(false);
        });
        // Loading starts only after both handlers are attached, so neither result can be missed.
        bannerView.LoadAd(CreateAdRequest());
    }

    // --- Native

    public void RequestNativeAd(Action<bool>? action)
    {
        nativeWaterfall.Request(FreshFloors(), RequestNativeAdWithFloor, action);
    }

    /// <summary>
    /// Drops the held native ad, then asks a new loader for one at this floor. The flags are
    /// cleared together with the ad, so IsNativeAdReady cannot report an ad that has been
    /// destroyed.
    /// </summary>
    public void RequestNativeAdWithFloor(FloorType floorType, Action<bool>? action)
    {
        var id = adsSettings?.GetNativeAdUnitId(floorType) ?? "";
        if (nativeAd != null)
        {
            isNativeShowing = false;
            isNativeAdReady = false;
            isNativeAdLoading = false;
            nativeAd.Destroy();
            nativeAd = null;
        }
        nativeAdLoader = new NativeAdLoader(id);
        nativeAdLoader.OnNativeAdLoaded += ad => OnMainLoop(() =>
        {
            Debug.Log("Native ad loaded.");
            // The flags and the ad are set before the callback, which can therefore use the ad
            // straight away.
            isNativeAdReady = true;
            isNativeAdLoading = false;
            nativeAd = ad;
            action?.Invoke(true);
        });
        nativeAdLoader.OnAdFailedToLoad += error => OnMainLoop(() =>
        {
            Debug.Log("Native ad failed to load: " + error.Message);
            // Failure puts the ad and all three flags back to the empty state before the waterfall
            // hears of it.
            nativeAd = null;
            isNativeShowing = false;
            isNativeAdReady = false;
            isNativeAdLoading = false;
            action?.Invoke(false);
        });
        nativeAdLoader.LoadAd(CreateAdRequest());
        Debug.Log("Requesting native ad");
    }

    // --- App-open

    public void RequestAppOpenAd(Action<bool>? action)
    {
        appOpenWaterfall.Request(FreshFloors(), RequestAppOpenWithFloor, action);
    }

    /// <summary>
    /// Unlike the interstitial and rewarded attempts, this one leaves the held ad in place while
    /// loading. Only a success replaces it, so a failed floor costs the player nothing already
    /// loaded.
    /// </summary>
    public void RequestAppOpenWithFloor(FloorType floorType, Action<bool>? action)
    {
        var id = adsSettings?.GetAppOpenAdUnitId(floorType) ?? "";
        AppOpenAd.Load(id, ScreenOrientation.LandscapeLeft, CreateAdRequest(), (ad, error) => OnMainLoop(() =>
        {
            if (error != null || ad == null)
            {
                Debug.LogError("app open ad failed to load an ad with error : " + error);
                action?.Invoke(false);
                return;
            }
            Debug.Log("App Open ad loaded. Please background the app and return.");
            appOpenAd = ad;
            action?.Invoke(true);
        }));
    }
}
