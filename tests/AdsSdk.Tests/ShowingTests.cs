/*
 * Follows full-screen ads from a finished load through showing to closing, and also covers the ad
 * inspector and the app state notifier. Loaded runs the host until an ad has arrived, Watch
 * attaches a journal to its events, and the test then shows the ad and steps the host. Show and
 * close events are checked after a step, so a check made too early finds the journal without them.
 * Tests close ads either by a real click on the overlay's button or through sdk.Test.PressClose,
 * which tells whether closing was allowed.
 */
namespace Countersteer.AdsSdk.Tests;

public class ShowingTests
{
    /// <summary>
    /// A fill rate of 1 makes every unscripted load succeed, which Loaded relies on.
    /// </summary>
    private static AdNetworkConfig Network() => new()
    {
        Units = { ["unit"] = new AdUnitConfig { FillRate = 1, Latency = 0.1 } },
        Reward = new RewardConfig { Type = "coins", Amount = 10 },
    };

    /// <summary>
    /// The load must fill: the error is dropped, and the result stays null if no ad arrives within
    /// the limit of 100. The volatile read is there because the callback may write the variable
    /// from another thread while this one polls it.
    /// </summary>
    private static T Loaded<T>(EngineHost host, Action<Action<T?, LoadAdError?>> load) where T : class
    {
        T? loaded = null;
        load((ad, _) => loaded = ad);
        host.RunUntil(() => Volatile.Read(ref loaded) is not null, 100);
        return loaded!;
    }

    /// <summary>
    /// Has to be called before Show, or the journal can miss the opening.
    /// </summary>
    private static Journal Watch(FullScreenAd ad)
    {
        var journal = new Journal();
        ad.Opened += () => journal.Add("opened");
        ad.Closed += () => journal.Add("closed");
        ad.FailedToShow += e => journal.Add("failed: " + e.Message);
        return journal;
    }

    [Fact]
    public void AnInterstitialOpensNextFrameAndClosesOnlyAfterTwoSeconds()
    {
        var (host, sdk) = SdkHost.Create(Network());
        using var _ = host;
        var ad = Loaded<InterstitialAd>(host, cb => InterstitialAd.Load("unit", new AdRequest(), cb));
        var journal = Watch(ad);

        ad.Show();
        // Show uses the ad up at once, although its Opened event comes only with the next step.
        Assert.False(ad.CanShowAd());
        Assert.Empty(journal.Entries);
        host.Step();
        Assert.Equal(new[] { "opened" }, journal.Entries);
        var overlay = Assert.IsType<InterstitialOverlay>(sdk.Overlays.Top);

        // Closing is refused while the countdown runs; 2.05 s later it has just ended and a click
        // goes through.
        Assert.False(sdk.Test.PressClose());
        Assert.Equal("Close in 2", overlay.Button("close")!.Label);
        host.RunSeconds(2.05f);
        host.Click(overlay.Button("close")!);
        host.Step();

        Assert.Equal(new[] { "opened", "closed" }, journal.Entries);
        Assert.Null(sdk.Overlays.Top);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, journal.Threads);
    }

    /// <summary>
    /// 6 s reaches the end of the ad and 3 s does not. Closing is allowed in both cases, so the
    /// reward alone tells them apart, and it must come before the closed event.
    /// </summary>
    [Theory]
    [InlineData(6.0f, true)]
    [InlineData(3.0f, false)]
    public void ARewardedAdRewardsOnlyWhenWatchedToTheEnd(float watched, bool rewarded)
    {
        var (host, sdk) = SdkHost.Create(Network());
        using var _ = host;
        var ad = Loaded<RewardedAd>(host, cb => RewardedAd.Load("unit", new AdRequest(), cb));
        var journal = Watch(ad);
        ad.Show(r => journal.Add($"reward {r.Type} {r.Amount}"));
        host.Step();
        var overlay = Assert.IsType<RewardedOverlay>(sdk.Overlays.Top);

        host.RunSeconds(watched);
        Assert.True(sdk.Test.PressClose());
        host.Step();

        var expected = rewarded ? new[] { "opened", "reward coins 10", "closed" } : new[] { "opened", "closed" };
        Assert.Equal(expected, journal.Entries);
        Assert.Equal(rewarded, overlay.RewardEarned);
    }

    [Fact]
    public void AShowCanFailAndAUsedAdCannotBeShownAgain()
    {
        var (host, sdk) = SdkHost.Create(Network());
        using var _ = host;
        var first = Loaded<InterstitialAd>(host, cb => InterstitialAd.Load("unit", new AdRequest(), cb));
        var journal = Watch(first);
        // The script fails only the first show. That attempt still uses up the ad, so the second
        // fails for a different reason, and both are recorded as calls.
        sdk.Test.ScriptShowFailure("unit", "Renderer lost.");
        first.Show();
        host.Step();
        first.Show();
        host.Step();

        Assert.Equal(new[] { "failed: Renderer lost.", "failed: The ad has already been shown." }, journal.Entries);
        Assert.Null(sdk.Overlays.Top);
        Assert.Equal(2, sdk.Test.CallsOf(SdkCallKind.Show, AdFormat.Interstitial).Count());
    }

    [Fact]
    public void TheOverlayStaysThroughASceneLoad()
    {
        var (host, sdk) = SdkHost.Create(Network());
        using var _ = host;
        host.Scenes.Register("A", h => new GameObject("in A"));
        host.Scenes.Register("B", h => new GameObject("in B"));
        host.LoadScene("A");
        var ad = Loaded<AppOpenAd>(host, cb => AppOpenAd.Load("unit", ScreenOrientation.LandscapeLeft, new AdRequest(), cb));
        var journal = Watch(ad);
        ad.Show();
        host.Step();

        // Loading B removes the objects of A, while the overlay and its event handlers carry on.
        host.LoadScene("B");
        Assert.IsType<AppOpenOverlay>(sdk.Overlays.Top);
        Assert.Null(GameObject.Find("in A"));

        // Clicked without a wait, as this overlay has no two-second countdown like the
        // interstitial's.
        host.Click(sdk.Overlays.Top!.Button("close")!);
        host.Step();
        Assert.Equal(new[] { "opened", "closed" }, journal.Entries);
    }

    [Fact]
    public void DestroyIsRecordedAndTheInspectorListsTheUnits()
    {
        var (host, sdk) = SdkHost.Create(Network());
        using var _ = host;
        var ad = Loaded<InterstitialAd>(host, cb => InterstitialAd.Load("unit", new AdRequest(), cb));
        ad.Destroy();
        Assert.False(ad.CanShowAd());

        var closed = new Journal();
        AdNetwork.OpenAdInspector(e => closed.Add(e is null ? "closed" : "error"));
        host.Step();
        var inspector = Assert.IsType<InspectorOverlay>(sdk.Overlays.Top);
        // A destroyed ad keeps its unit's row in the inspector, with the status changed.
        Assert.Equal(new AdUnitStatus(AdFormat.Interstitial, "unit", "destroyed", 1, 1), Assert.Single(inspector.Rows));
        Assert.True(sdk.Test.PressClose());
        host.Step();

        Assert.Equal(new[] { "closed" }, closed.Entries);
        Assert.Contains(new SdkCall(SdkCallKind.Destroy, AdFormat.Interstitial, "unit"), sdk.Test.Calls);
    }

    [Fact]
    public void TheAppStateNotifierReportsBackgroundAndForegroundToItsSubscribers()
    {
        var (host, sdk) = SdkHost.Create();
        using var _ = host;
        var journal = new Journal();
        // Kept in a variable because unsubscribing needs the same delegate; a second lambda with
        // the same text would not match.
        Action<AppState> handler = s => journal.Add(s.ToString());
        AppStateNotifier.AppStateChanged += handler;
        host.RaisePause(true);
        host.Step();
        host.RaisePause(false);
        host.Step();
        AppStateNotifier.AppStateChanged -= handler;
        // With the handler gone, this third change must leave the journal at two entries.
        host.RaisePause(true);
        host.Step();

        Assert.Equal(new[] { "Background", "Foreground" }, journal.Entries);
        Assert.Equal(0, sdk.Test.AppStateHandlerCount);
    }
}
