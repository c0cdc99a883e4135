/*
 * Checks what AdsManager does when ads are shown, closed, destroyed or fail to show, and how it
 * stores user consent. Most tests start from Ready, which preloads with fills, then show an ad,
 * step the host until it is on screen and press its close button. What matters is which callbacks
 * run, in what order and how often, and that a closed or failed ad is followed by a new request.
 * Fills stay the default after Ready, so those follow-up requests succeed too.
 */
namespace Countersteer.Game.Tests;

public class AdsShowingTests
{
    /// <summary>A manager holding a loaded interstitial and rewarded advertisement of the one high floor.</summary>
    private static (EngineHost host, AdsSdkService sdk, AdsManager m) Ready(double rewardAmount = 10)
    {
        // The reward amount has to be set before the host is built, because the network settings
        // are passed in at that point.
        var network = new AdNetworkConfig { Reward = new RewardConfig { Type = "coins", Amount = rewardAmount } };
        var (host, sdk) = GameHost.WithAds(AdAssets.Android(FloorType.high), network: network);
        sdk.Test.DefaultLoad = LoadScript.Fill();
        var m = AdsManager.Instance;
        m.PreloadAdRequests();
        host.RunSeconds(1);
        return (host, sdk, m);
    }

    /// <summary>Runs routines for the tests.</summary>
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>
    /// No preload has run, so there is nothing to show. The caller still gets its callback at once,
    /// and the routine is done on return from StartCoroutine without a single host step, so waiting
    /// game code is not held up. The count is 2 because the call with null adds nothing.
    /// </summary>
    [Fact]
    public void WithNothingHeldTheCallbackRunsAtOnceAndTheRoutineEndsInTheSameStep()
    {
        var (host, sdk) = GameHost.WithAds(AdAssets.Android(FloorType.high));
        using var _ = host;
        var m = AdsManager.Instance;
        m.ShowInterstitial(null);
        int called = 0;
        m.ShowInterstitial(() => called++);
        var runner = new GameObject("runner").AddComponent<Runner>();
        var routine = runner.StartCoroutine(m.ShowInterstitialRoutine(() => called++));

        Assert.Equal(2, called);
        Assert.True(routine!.isDone);
        Assert.False(m.IsInterstitialLoaded());
        Assert.False(m.CanShowInterstitialAd());
        Assert.Empty(sdk.Test.CallsOf(SdkCallKind.Show, AdFormat.Interstitial));
    }

    [Fact]
    public void AClosedInterstitialCallsBackThenRequestsAgainThenClearsItsFlag()
    {
        var (host, sdk, m) = Ready();
        using var _ = host;
        var shown = m.HeldInterstitial!;
        var order = new List<string>();
        // The callback records the flag and the request count at the moment it runs. Matching the
        // count taken before the close proves that it comes before the new request and before the
        // flag is cleared.
        m.ShowInterstitial(() => order.Add($"callback showing={m.isInterstialShowing} requests={Requests()}"));
        int requestsBefore = Requests();
        int Requests() => host.Texts().Count(t => t.StartsWith(" Request interstitial ad until found count"));

        bool secondCalled = false;
        // While the first ad is being shown, a second call runs its callback at once instead of
        // queueing. CanShowInterstitialAd stays true because an ad is still held, whereas
        // IsInterstitialLoaded is already false.
        m.ShowInterstitial(() => secondCalled = true);
        Assert.True(secondCalled);
        Assert.True(m.CanShowInterstitialAd());
        Assert.False(m.IsInterstitialLoaded());

        host.Step();
        Assert.True(m.isInterstialShowing);
        host.RunSeconds(2.1f);
        Assert.True(sdk.Test.PressClose());
        host.Step();

        Assert.Equal(new[] { $"callback showing=True requests={requestsBefore}" }, order);
        Assert.Equal(requestsBefore + 1, Requests());
        Assert.False(m.isInterstialShowing);
        // The closed ad is destroyed by the follow-up request, not kept beside its replacement.
        Assert.Equal(FullScreenAdState.Destroyed, shown.State);
    }

    /// <summary>
    /// A failed show never runs the callback, so a caller must not rely on it to continue. The
    /// manager still requests a new ad, seen as a fresh count of 1 for the single floor.
    /// </summary>
    [Fact]
    public void AnInterstitialThatFailsToShowLogsAndRequestsAgainWithoutTheCallback()
    {
        var (host, sdk, m) = Ready();
        using var _ = host;
        sdk.Test.ScriptShowFailure(null, "Broken.");
        bool called = false;
        int mark = host.Mark();
        m.ShowInterstitial(() => called = true);
        host.RunSeconds(1);

        Assert.False(called);
        Assert.False(m.isInterstialShowing);
        Assert.Contains("Interstitial ad failed to open full screen content with error : Code: 0, Message: Broken., Domain: com.countersteer.ads",
            host.Log.TextsAt(LogLevel.Error));
        Assert.Contains(" Request interstitial ad until found count: 1", host.TextsSince(mark));
    }

    [Fact]
    public void TheRoutineWaitsFrameByFrameWhileAnEarlierInterstitialIsOnScreen()
    {
        var (host, sdk, m) = Ready();
        using var _ = host;
        // One step is needed after this call, since the showing flag is set only when the ad
        // opens. The routine must start with the flag already on, or there would be nothing for it
        // to wait for.
        m.ShowInterstitial(null);
        host.Step();
        Assert.True(m.isInterstialShowing);

        var runner = new GameObject("runner").AddComponent<Runner>();
        var routine = runner.StartCoroutine(m.ShowInterstitialRoutine(null))!;
        host.RunSeconds(3);
        Assert.False(routine.isDone);

        sdk.Test.PressClose();
        host.RunFrames(3);
        Assert.True(routine.isDone);
    }

    /// <summary>
    /// The amount is printed without padding: 10.0 gives "10" and 2.5 gives "2.5".
    /// </summary>
    [Theory]
    [InlineData(10.0, "10")]
    [InlineData(2.5, "2.5")]
    public void AWatchedRewardedAdLogsTheRewardAndCompletesWithTrueOnce(double amount, string printed)
    {
        var (host, sdk, m) = Ready(amount);
        using var _ = host;
        var results = new List<(bool earned, int thread)>();
        Assert.True(m.CanShowRewardAd());
        m.ShowRewarded(ok => results.Add((ok, Environment.CurrentManagedThreadId)));
        host.Step();
        Assert.True(m.isRewardedShowing);
        // Five and a half seconds is long enough to earn the reward; closing after about two, as
        // the next test does, is not.
        host.RunSeconds(5.5f);
        sdk.Test.PressClose();
        host.RunSeconds(1);

        Assert.Equal(new[] { (true, Environment.CurrentManagedThreadId) }, results);
        var texts = host.Texts();
        int rewardLine = texts.ToList().IndexOf($"Rewarded ad rewarded the user. Type: coins, amount: {printed}.");
        int closedLine = texts.ToList().IndexOf("Rewarded Ad closed");
        Assert.InRange(rewardLine, 0, closedLine - 1);
        // The new request follows the close: the line right after "Rewarded Ad closed" is the
        // platform name that a request prints first, so the tier line is two further on.
        Assert.Equal("Request Reward AD with floor high", texts[closedLine + 2]);
        Assert.False(m.isRewardedShowing);
    }

    /// <summary>
    /// Only the call made while another ad is on screen gets an answer, a false at once. Closing
    /// early and failing to show leave the list at that one entry, so callers must not wait for the
    /// callback. In both cases a new ad is loaded, which the two CanShowRewardAd checks confirm.
    /// </summary>
    [Fact]
    public void ARewardedAdClosedEarlyOrFailingNeverCompletesAndOneNotReadyCompletesFalseAtOnce()
    {
        var (host, sdk, m) = Ready();
        using var _ = host;
        var results = new List<bool>();
        m.ShowRewarded(results.Add);
        host.Step();
        m.ShowRewarded(results.Add);
        Assert.Equal(new[] { false }, results);

        host.RunSeconds(2);
        sdk.Test.PressClose();
        host.RunSeconds(1);
        Assert.Contains("Rewarded Ad closed", host.Texts());
        Assert.True(m.CanShowRewardAd());

        sdk.Test.ScriptShowFailure(null, "No surface.");
        m.ShowRewarded(results.Add);
        host.RunSeconds(1);

        Assert.Equal(new[] { false }, results);
        Assert.Contains("Rewarded ad failed to open full screen content with error : Code: 0, Message: No surface., Domain: com.countersteer.ads",
            host.Log.TextsAt(LogLevel.Error));
        Assert.True(m.CanShowRewardAd());
    }

    /// <summary>
    /// The manager lets go of the view when it destroys it. If it kept the reference, the second
    /// call or the next request would destroy it again and the number of Destroy calls would rise
    /// above one.
    /// </summary>
    [Fact]
    public void DestroyingTheBannerTwiceOnlyClearsTheFlagAndANewBannerDestroysNothing()
    {
        var (host, sdk, m) = Ready();
        using var _ = host;
        m.RequestBannerTop();
        host.RunSeconds(1);
        Assert.True(m.isBannerShowing);
        Assert.Single(sdk.Overlays.Banners);

        m.DestroyBannerTop();
        m.DestroyBannerTop();
        host.Step();
        Assert.False(m.isBannerShowing);
        Assert.Empty(sdk.Overlays.Banners);
        Assert.Single(sdk.Test.CallsOf(SdkCallKind.Destroy, AdFormat.Banner));

        m.RequestBannerTop();
        host.RunSeconds(1);
        Assert.Single(sdk.Test.CallsOf(SdkCallKind.Destroy, AdFormat.Banner));
        Assert.True(m.isBannerShowing);
    }

    [Fact]
    public void DestroyingTheNativeAdDropsItAndClearsItsFlagsAndASecondCallOnlyClears()
    {
        var (host, sdk, m) = Ready();
        using var _ = host;
        m.RequestNativeAd(null);
        host.RunSeconds(1);
        var held = m.nativeAd!;
        Assert.True(m.IsNativeAdReady());
        // Nothing in this test displays the ad, so the flag is set by hand to make its clearing
        // visible. The checks follow without a host step because the destruction takes effect
        // within the call.
        m.isNativeShowing = true;

        m.DestroyNativeAd();
        Assert.True(held.IsDestroyed);
        Assert.Null(m.nativeAd);
        Assert.False(m.IsNativeAdReady());
        Assert.False(m.isNativeShowing);
        Assert.Single(sdk.Test.CallsOf(SdkCallKind.Destroy, AdFormat.Native));

        // With nothing held it only clears the flags.
        m.isNativeShowing = true;
        m.DestroyNativeAd();
        Assert.False(m.isNativeShowing);
        Assert.False(m.IsNativeAdLoading());
        Assert.Single(sdk.Test.CallsOf(SdkCallKind.Destroy, AdFormat.Native));
    }

    [Fact]
    public void EveryCloseOfTheAdInspectorLogsOneError()
    {
        var (host, sdk, m) = Ready();
        using var _ = host;
        // Two rounds show that handlers do not pile up: if each opening left one behind, the
        // second close would log twice and give three lines.
        for (int i = 0; i < 2; i++)
        {
            m.OpenAdInspector();
            host.Step();
            Assert.IsType<InspectorOverlay>(sdk.Test.TopOverlay);
            sdk.Test.PressClose();
            host.RunFrames(2);
        }
        Assert.Equal(new[] { "Error opening ad inspector", "Error opening ad inspector" }, host.Log.TextsAt(LogLevel.Error));
    }

    /// <summary>
    /// False and never set both read as no consent, but only false leaves a stored key. The HasKey
    /// check tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ConsentCountsOnlyWhenStoredAsOne(bool? set, bool expected)
    {
        using var host = GameHost.Create();
        var m = AdsManager.Instance;
        if (set is { } v) m.SetUserConsent(v);
        Assert.Equal(expected, m.UserConsentWasSet());
        Assert.Equal(set.HasValue, ProfileStore.HasKey("userConsent"));
    }

    /// <summary>
    /// The stored number is compared with exactly 1, so 2 is not taken as consent merely for being
    /// non-zero.
    /// </summary>
    [Fact]
    public void AStoredConsentValueOtherThanOneDoesNotCount()
    {
        using var host = GameHost.Create();
        ProfileStore.SetInt("userConsent", 2);
        Assert.False(AdsManager.Instance.UserConsentWasSet());
    }
}
