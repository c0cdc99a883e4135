/*
 * Checks how AdsManager comes into being, starts the SDK and loads each ad format by walking down
 * a list of floors, using a host and an ad SDK that the tests drive by hand. A test builds a host,
 * scripts load results per ad unit, calls the manager, then moves host time on with RunSeconds so
 * that loads and callbacks can run. Results are read from the log, the SDK's recorded calls and
 * the manager's state, so the wording and order of log lines are part of what is checked. Marks
 * and ClearCalls cut off what the setup produced, so they belong just before the step under test.
 */
namespace Countersteer.Game.Tests;

public class AdsLoadingTests
{
    /// <summary>
    /// Goes into the expected log lines and is matched exactly, so a change to how a load error is
    /// printed breaks the tests that use it.
    /// </summary>
    private const string NoFill = "Code: 3, Message: No fill., Domain: com.countersteer.ads";

    /// <summary>
    /// The two timings fit the run lengths used below: a start-up of 0.2 s is over within a
    /// one-second run, and a refresh of 5 s falls once in each five-second run. Adapter states are
    /// raw numbers so that a test can pass one the manager has no message for.
    /// </summary>
    private static AdNetworkConfig Network(params (string name, int state)[] adapters)
    {
        var n = new AdNetworkConfig { InitLatency = 0.2, BannerRefresh = 5 };
        foreach (var (name, state) in adapters) n.Adapters.Add(new AdapterConfig { Name = name, State = state });
        return n;
    }

    /// <summary>A manager whose settings are loaded by a first preload that has run out of floors.</summary>
    private static AdsManager Preloaded(EngineHost host)
    {
        var m = AdsManager.Instance;
        // Unscripted loads find no ad, so two seconds are enough for the floors to fail and leave
        // nothing held. Scripts for single units must be set after this helper returns, because
        // each load uses up one scripted result and the preload would take the first.
        m.PreloadAdRequests();
        host.RunSeconds(2);
        return m;
    }

    /// <summary>
    /// The duplicate loses only its component: the object "Ads" must still be found after the scene
    /// loads. The handler count staying at 1 shows that the duplicate leaves no second app-state
    /// subscription behind, which would make the manager's reaction run twice.
    /// </summary>
    [Fact]
    public void InstanceCreatesOneKeptManagerAndADuplicateRemovesItsOwnComponent()
    {
        var (host, sdk) = GameHost.WithAds(AdAssets.Android(FloorType.high));
        using var _ = host;
        var first = AdsManager.Instance;
        Assert.Equal("AdsManager", first.gameObject.name);
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene.name);
        Assert.Same(first, AdsManager.Instance);
        Assert.Equal(1, sdk.Test.AppStateHandlerCount);

        host.Scenes.Register("WithOwnManager", h => new GameObject("Ads").AddComponent<AdsManager>());
        host.LoadScene("WithOwnManager");

        var carrier = GameObject.Find("Ads")!;
        Assert.Null(carrier.GetComponent<AdsManager>());
        Assert.Same(first, AdsManager.Instance);
        Assert.Equal(1, sdk.Test.AppStateHandlerCount);
    }

    /// <summary>
    /// A manager already in the scene must be adopted. The last check is needed because a manager
    /// created on demand would sit on an object named "AdsManager".
    /// </summary>
    [Fact]
    public void InstanceIsTheManagerTheFirstSceneCarries()
    {
        var (host, _) = GameHost.WithAds(null);
        using var __ = host;
        host.Scenes.Register("Menu", h => new GameObject("Ads").AddComponent<AdsManager>());
        host.LoadScene("Menu");
        Assert.Equal("Ads", AdsManager.Instance.gameObject.name);
        Assert.Null(GameObject.Find("AdsManager"));
    }

    /// <summary>
    /// Each completed start-up preloads at once and then every 60 s, and a second InitAds adds a
    /// cycle instead of replacing the first. The count goes 1, then 2 after a minute, 3 when the
    /// second start-up completes, and 5 a minute later because both cycles have fired.
    /// </summary>
    [Fact]
    public void InitAdsStartsTheSdkAndEachCompletionAddsAPreloadEverySixtySeconds()
    {
        var (host, sdk) = GameHost.WithAds(AdAssets.Android(), network: Network(("House", 1), ("Partner", 0), ("Odd", 7)));
        using var _ = host;
        var m = AdsManager.Instance;
        m.InitAds();
        host.RunSeconds(1);

        // State 1 prints as initialized and 0 as not ready, while 7 prints nothing: the preload
        // line already comes fifth, right after Partner.
        Assert.Equal(new[]
        {
            "Init ads",
            "Ads Initialization complete.",
            "Adapter: House is initialized.",
            "Adapter: Partner not ready.",
            " Preload Ad Requests...",
        }, host.Texts().Take(5));
        Assert.True(sdk.Test.IosPauseOnBackground);
        Assert.True(sdk.Test.RequestConfiguration.SameAppKeyEnabled);
        Assert.Null(sdk.Test.RequestConfiguration.TagForChildDirectedTreatment);

        int Preloads() => host.Texts().Count(t => t == " Preload Ad Requests...");
        host.RunSeconds(60);
        Assert.Equal(2, Preloads());

        m.InitAds();
        host.RunSeconds(1);
        Assert.Equal(3, Preloads());
        host.RunSeconds(60);
        Assert.Equal(5, Preloads());
    }

    [Fact]
    public void TheInterstitialWaterfallWalksEveryFloorAndEndsWithFalse()
    {
        // The asset lists medium before high on purpose. The walk must go by floor type and not by
        // list order, so Y is tried before X.
        var settings = AdAssets.Settings(new[]
        {
            AdAssets.Floor(FloorType.medium, AdAssets.Unit("X")),
            AdAssets.Floor(FloorType.high, AdAssets.Unit("Y")),
        });
        var (host, sdk) = GameHost.WithAds(settings);
        using var _ = host;
        var m = Preloaded(host);
        int mark = host.Mark();
        sdk.Test.ClearCalls();
        var results = new List<bool>();

        m.RequestInterstitialAd(ok => results.Add(ok));
        host.RunSeconds(2);

        // Each failure takes one floor off the count, 2, 1, 0, and reaching 0 ends the walk with a
        // single false instead of another load.
        Assert.Equal(new[]
        {
            "Android",
            " Request interstitial ad until found count: 2",
            $"interstitial ad failed to load an ad with error : {NoFill}, Ad unit: 'Y/interstitial'",
            "Requested Interstitial: False->Repet",
            " Request interstitial ad until found count: 1",
            $"interstitial ad failed to load an ad with error : {NoFill}, Ad unit: 'X/interstitial'",
            "Requested Interstitial: False->Repet",
            " Request interstitial ad until found count: 0",
        }, host.TextsSince(mark));
        // A mark is the index of the next log line, so the platform name is at mark, the count at
        // mark + 1 and the first failure at mark + 2.
        Assert.Equal(LogLevel.Error, host.Log.Lines[mark + 2].Level);
        Assert.Equal(new[] { false }, results);
        Assert.Equal(new[] { "Y/interstitial", "X/interstitial" }, sdk.Test.CallsOf(SdkCallKind.Load, AdFormat.Interstitial).Select(c => c.AdUnitId));
    }

    [Fact]
    public void AFillEndsTheWalkWithTrueOnTheMainLoop()
    {
        var (host, sdk) = GameHost.WithAds(AdAssets.Android(FloorType.high, FloorType.low));
        using var _ = host;
        var m = Preloaded(host);
        // Unit names join the floor type and its index in the list, here high0 and low1. Only low1
        // is scripted to fill, so high0 fails first and the walk has to move on to succeed.
        sdk.Test.ScriptLoads("low1/interstitial", LoadScript.Fill());
        var threads = new List<int>();
        bool? result = null;

        m.RequestInterstitialAd(ok => { result = ok; threads.Add(Environment.CurrentManagedThreadId); });
        host.RunSeconds(2);

        // The thread list has exactly one entry, which proves both that the callback ran once and
        // that it ran on the thread stepping the host, where game objects may be touched.
        Assert.True(result);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, threads);
        Assert.Equal("Requested Interstitial: Success", host.Texts()[^1]);
        Assert.True(m.IsInterstitialLoaded());
    }

    /// <summary>
    /// Two interstitial requests in flight work on one list and not on a copy each, so a failure in
    /// either uses up a floor for both. That is why the second request ends without ever loading
    /// low1.
    /// </summary>
    [Fact]
    public void OverlappingRequestsShareTheFormatsListAndAnEmptyListRemovesNothing()
    {
        var (host, sdk) = GameHost.WithAds(AdAssets.Android(FloorType.high, FloorType.low));
        using var _ = host;
        var m = Preloaded(host);
        sdk.Test.ScriptLoads("high0/interstitial", LoadScript.NoFill(0.5), LoadScript.NoFill(0.5));
        sdk.Test.ScriptLoads("low1/interstitial", LoadScript.NoFill(0.2));
        sdk.Test.ClearCalls();
        int mark = host.Mark();
        var results = new List<string>();

        m.RequestInterstitialAd(ok => results.Add("first " + ok));
        host.RunSeconds(0.1f);
        m.RequestInterstitialAd(ok => results.Add("second " + ok));
        host.RunSeconds(2);

        var counts = host.TextsSince(mark).Where(t => t.StartsWith(" Request interstitial ad until found count: "))
            .Select(t => t[^1..]);
        // Both requests start with 2 floors, at 0 s and 0.1 s. The first fails on high0 at 0.5 s,
        // leaving 1, and tries low1. The second fails on high0 at 0.6 s, leaving 0, and ends. The
        // first fails on low1 at 0.7 s, finds nothing left to remove, sees 0 again and ends last.
        Assert.Equal(new[] { "2", "2", "1", "0", "0" }, counts);
        Assert.Equal(new[] { "second False", "first False" }, results);
        Assert.Equal(new[] { "high0/interstitial", "high0/interstitial", "low1/interstitial" },
            sdk.Test.CallsOf(SdkCallKind.Load, AdFormat.Interstitial).Select(c => c.AdUnitId));
    }

    [Fact]
    public void ARewardedAttemptLogsItsTierBeforeAndAfterTheLoad()
    {
        var (host, sdk) = GameHost.WithAds(AdAssets.Android(FloorType.low));
        using var _ = host;
        var m = Preloaded(host);
        sdk.Test.ScriptLoads("low0/rewarded", LoadScript.Fill());
        int mark = host.Mark();
        // A null callback must be accepted, as callers that only want an ad held pass none.
        m.RequestRewardedAd(null);
        host.RunSeconds(2);

        // The exact list after the mark shows that a filled load adds no error. The failure
        // checked next comes from the earlier preload, so it is looked up in the whole log.
        Assert.Equal(new[] { "Android", "Request Reward AD with floor low", "Reward AD Requested with floor low" }, host.TextsSince(mark));
        Assert.Contains($"Rewarded ad failed to load an ad with error : {NoFill}, Ad unit: 'low0/rewarded'", host.Log.TextsAt(LogLevel.Error));
        Assert.True(m.CanShowRewardAd());
    }

    [Fact]
    public void ThePreloadSkipsAShowableAdRequestsAShownOneAndAlwaysLoadsAnAppOpenAd()
    {
        var (host, sdk) = GameHost.WithAds(AdAssets.Android(FloorType.high));
        using var _ = host;
        sdk.Test.DefaultLoad = LoadScript.Fill();
        var m = AdsManager.Instance;
        m.PreloadAdRequests();
        host.RunSeconds(1);
        var firstAppOpen = m.HeldAppOpenAd;
        Assert.NotNull(firstAppOpen);
        sdk.Test.ClearCalls();
        int mark = host.Mark();

        m.PreloadAdRequests();
        host.RunSeconds(1);

        Assert.DoesNotContain(" Request interstitial preloadfunction", host.TextsSince(mark));
        // The interstitial and rewarded ads can still be shown, so they are left alone. The
        // app-open ad gets no such check: it is loaded on every preload and the new one takes the
        // place of the old.
        Assert.Equal(new[] { new SdkCall(SdkCallKind.Load, AdFormat.AppOpen, "high0/appopen") }, sdk.Test.Calls);
        Assert.NotSame(firstAppOpen, m.HeldAppOpenAd);

        // The reference is taken before showing, because the next request replaces what the
        // manager holds. Once shown, the ad no longer counts as loaded, so the preload requests
        // again and destroys it before loading its successor.
        var shown = m.HeldInterstitial!;
        m.ShowInterstitial(null);
        host.Step();
        sdk.Test.ClearCalls();
        mark = host.Mark();
        m.PreloadAdRequests();
        host.RunSeconds(1);

        Assert.Contains(" Request interstitial preloadfunction", host.TextsSince(mark));
        var interstitialCalls = sdk.Test.Calls.Where(c => c.Format == AdFormat.Interstitial).Select(c => c.Kind);
        Assert.Equal(new[] { SdkCallKind.Destroy, SdkCallKind.Load }, interstitialCalls);
        Assert.Equal(FullScreenAdState.Destroyed, shown.State);
    }

    [Fact]
    public void WithoutTheSettingsAPreloadLogsAnErrorRequestsNothingAndTheNextOneTriesAgain()
    {
        var (host, sdk) = GameHost.WithAds(null);
        using var _ = host;
        // Filling by default makes the empty call list meaningful: a request sent by mistake would
        // succeed and also turn IsInterstitialLoaded true.
        sdk.Test.DefaultLoad = LoadScript.Fill();
        var m = AdsManager.Instance;
        m.PreloadAdRequests();
        host.RunSeconds(1);

        Assert.Contains(host.Log.TextsAt(LogLevel.Error), t => t.Contains("Ads/AdSettings"));
        Assert.Empty(sdk.Test.Calls);
        Assert.DoesNotContain(" Request interstitial preloadfunction", host.Texts());
        Assert.False(m.IsInterstitialLoaded());

        // Registering the asset afterwards is enough, since a failed lookup is not remembered and
        // the next preload looks again.
        host.Resources.Register(AdsManager.SettingsPath, AdAssets.Android(FloorType.high));
        m.PreloadAdRequests();
        host.RunSeconds(1);
        Assert.True(m.IsInterstitialLoaded());
    }

    [Fact]
    public void WithoutFloorsEveryRequestEndsAtOnceAndOnlyTheInterstitialCountsZero()
    {
        // The settings give floors for Android only, so on the desktop platform each request finds
        // an empty list and answers false without calling the SDK.
        var (host, sdk) = GameHost.WithAds(AdAssets.Android(FloorType.high), platform: RuntimePlatform.DesktopPlayer);
        using var _ = host;
        var m = AdsManager.Instance;
        var results = new List<bool>();
        m.PreloadAdRequests();
        m.RequestBannerAd(results.Add);
        m.RequestNativeAd(results.Add);
        host.RunSeconds(1);

        Assert.Empty(sdk.Test.Calls);
        Assert.Equal(new[] { false, false }, results);
        // The five platform lines match five requests: interstitial, rewarded and app-open from
        // the preload, then banner and native. Only the interstitial also prints its count.
        Assert.Equal(new[]
        {
            " Preload Ad Requests...", " Request interstitial preloadfunction", "DesktopPlayer",
            " Request interstitial ad until found count: 0", "DesktopPlayer", "DesktopPlayer", "DesktopPlayer", "DesktopPlayer",
        }, host.Texts());
    }

    [Fact]
    public void ABannerReportsAgainOnRefreshAndAFailedRefreshMovesToTheNextFloor()
    {
        var (host, sdk) = GameHost.WithAds(AdAssets.Android(FloorType.high, FloorType.low), network: Network());
        using var _ = host;
        var m = Preloaded(host);
        // The first fill answers the request, the second the refresh after 5 s, and the failure
        // the refresh after that, which sends the manager on to low1. The callback therefore runs
        // three times with true, so a banner callback must cope with repeated calls.
        sdk.Test.ScriptLoads("high0/banner", LoadScript.Fill(), LoadScript.Fill(), LoadScript.NoFill());
        sdk.Test.ScriptLoads("low1/banner", LoadScript.Fill());
        var results = new List<bool>();
        int mark = host.Mark();

        m.RequestBannerAd(results.Add);
        host.RunSeconds(1);
        Assert.True(m.isBannerShowing);
        var firstView = m.HeldBannerView!;
        Assert.True(firstView.IsOnScreen);
        host.RunSeconds(5);
        Assert.Equal(new[] { true, true }, results);
        host.RunSeconds(5);

        Assert.Equal(new[] { true, true, true }, results);
        Assert.True(firstView.IsDestroyed);
        Assert.Equal("low1/banner", m.HeldBannerView!.AdUnitId);
        Assert.True(m.isBannerShowing);
        // A refresh reloads the existing view and prints no request line. "Banner Requested"
        // appears only when a floor gets a new view, hence twice for four loads.
        Assert.Equal(new[]
        {
            "Banner Requested", "Banner ad loaded.", "Banner ad loaded.",
            $"Banner view failed to load an ad with error : {NoFill}, Ad unit: 'high0/banner'",
            "Banner Requested", "Banner ad loaded.",
        }, host.TextsSince(mark).Where(t => t != "Android"));
    }

    [Fact]
    public void ANativeAdIsReadyWhenLoadedAndItsFlagsClearOnFailure()
    {
        var (host, sdk) = GameHost.WithAds(AdAssets.Android(FloorType.high));
        using var _ = host;
        var m = Preloaded(host);
        sdk.Test.ScriptLoads("high0/native", LoadScript.Fill(), LoadScript.NoFill());
        int mark = host.Mark();

        m.RequestNativeAd(null);
        Assert.Equal("Requesting native ad", host.Texts()[^1]);
        host.RunSeconds(1);
        Assert.True(m.IsNativeAdReady());
        Assert.False(m.IsNativeAdLoading());
        var first = m.nativeAd!;

        // Set by hand, as if the ad were on display, so that the check after the failed load can
        // see the flag being cleared. The earlier ad is destroyed even though its replacement
        // never arrives.
        m.isNativeShowing = true;
        m.RequestNativeAd(null);
        host.RunSeconds(1);

        Assert.True(first.IsDestroyed);
        Assert.False(m.IsNativeAdReady());
        Assert.False(m.isNativeShowing);
        Assert.Null(m.nativeAd);
        Assert.Equal(new[] { "Requesting native ad", "Native ad loaded.", "Requesting native ad", "Native ad failed to load: No fill." },
            host.TextsSince(mark).Where(t => t != "Android"));
    }
}
