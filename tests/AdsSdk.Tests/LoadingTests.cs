/*
 * Runs ad loads, banner refreshes and SDK start-up on a headless host whose ad network is
 * described in code, and checks which callbacks arrive, in what order and with what errors.
 * Network builds the configuration, SdkHost.Create attaches the SDK, and the test then advances
 * the host by frames or seconds before it reads the results. Load and Initialize are static and
 * take no host, so the host is created before them. Callbacks can come on another thread, which is
 * why results go into a Journal or a list under a lock.
 */
namespace Countersteer.AdsSdk.Tests;

public class LoadingTests
{
    /// <summary>
    /// The braces after Units and Adapters add to collections that AdNetworkConfig already holds,
    /// so they must not be null on a new instance. The adapters' states 1 and 0, and their order,
    /// are what the initialisation test expects back.
    /// </summary>
    private static AdNetworkConfig Network(double fillRate, double latency = 0.5, int seed = 7) => new()
    {
        Seed = seed,
        Units = { ["unit"] = new AdUnitConfig { FillRate = fillRate, Latency = latency } },
        Adapters = { new AdapterConfig { Name = "House", State = 1 }, new AdapterConfig { Name = "Partner", State = 0 } },
    };

    [Fact]
    public void ALoadCompletesOnceOnACallbackThreadAfterItsLatency()
    {
        var (host, _) = SdkHost.Create(Network(fillRate: 1, latency: 0.5));
        using var __ = host;
        var journal = new Journal();
        InterstitialAd? loaded = null;
        InterstitialAd.Load("unit", new AdRequest(), (ad, error) =>
        {
            loaded = ad;
            journal.Add(error is null ? "filled" : "failed");
        });

        // 0.45 s stops just short of the 0.5 s latency. The further 2 s go well past it, so a
        // second callback would show up as an extra entry.
        host.RunSeconds(0.45f);
        Assert.Empty(journal.Entries);
        host.RunSeconds(2f);

        Assert.Equal(new[] { "filled" }, journal.Entries);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, journal.Threads);
        Assert.True(loaded!.CanShowAd());
    }

    [Fact]
    public void FillFollowsTheSeededRateOfEachUnitAndUnknownOrEmptyIdentifiersFail()
    {
        // Each run builds its own host and disposes it on return, so two runs never overlap and
        // equal seeds must give equal lists, order included.
        IReadOnlyList<string> Run(int seed)
        {
            var (host, _) = SdkHost.Create(Network(fillRate: 0.5, latency: 0, seed: seed));
            using var __ = host;
            var outcomes = new List<string>();
            for (int i = 0; i < 40; i++)
                RewardedAd.Load("unit", new AdRequest(), (ad, e) => { lock (outcomes) outcomes.Add(ad is null ? "-" : "+"); });
            RewardedAd.Load("nobody", new AdRequest(), (ad, e) => { lock (outcomes) outcomes.Add(e!.Message); });
            RewardedAd.Load("", new AdRequest(), (ad, e) => { lock (outcomes) outcomes.Add(e!.Message); });
            host.RunFrames(10);
            return outcomes;
        }

        var first = Run(seed: 3);
        Assert.Equal(first, Run(seed: 3));
        // A rate of 0.5 over 40 loads averages 20 fills; the band of 10 to 30 allows for the luck
        // of one seed.
        Assert.InRange(first.Take(40).Count(o => o == "+"), 10, 30);
        Assert.Contains("Invalid request: no ad unit 'nobody' on this network.", first);
        Assert.Contains("Invalid request: the ad unit identifier is empty.", first);
    }

    [Fact]
    public void ScriptedLoadsComeFirstAndTheRecordKeepsEveryCall()
    {
        var (host, sdk) = SdkHost.Create(Network(fillRate: 1, latency: 0));
        using var _ = host;
        // Scripted results are used up in order, one per load. The third load finds none left and
        // falls back to the unit's fill rate of 1, hence the null error.
        sdk.Test.ScriptLoads("unit", LoadScript.NoFill(0), LoadScript.Fail(AdErrorCodes.NetworkError, "Offline.", 0));
        var errors = new List<string?>();
        for (int i = 0; i < 3; i++)
            AppOpenAd.Load("unit", ScreenOrientation.LandscapeLeft, new AdRequest(), (ad, e) => { lock (errors) errors.Add(e?.ToString()); });
        host.RunFrames(20);

        Assert.Equal(new[]
        {
            "Code: 3, Message: No fill., Domain: com.countersteer.ads, Ad unit: 'unit'",
            "Code: 2, Message: Offline., Domain: com.countersteer.ads, Ad unit: 'unit'",
            null,
        }, errors);
        Assert.Equal(3, sdk.Test.CallsOf(SdkCallKind.Load, AdFormat.AppOpen).Count());
    }

    [Fact]
    public void InitialisationReportsTheAdaptersInTheirOrderOncePerCall()
    {
        var (host, sdk) = SdkHost.Create(Network(1));
        using var _ = host;
        var reports = new List<string>();
        // The text is joined in the map's own order, so a reordered map fails the test as surely
        // as a wrong state.
        AdNetwork.Initialize(s => { lock (reports) reports.Add(string.Join(",", s.AdapterStatusMap.Select(p => $"{p.Key}={(int)p.Value.InitializationState}"))); });
        AdNetwork.Initialize(s => { lock (reports) reports.Add("second"); });
        host.RunSeconds(1);
        Assert.Equal(new[] { "House=1,Partner=0", "second" }, reports);
        Assert.Equal(2, sdk.Test.Initializations);
    }

    [Fact]
    public void ABannerReportsAgainOnEachRefreshUntilDestroyed()
    {
        var network = Network(fillRate: 1, latency: 0.1);
        network.BannerRefresh = 5;
        var (host, sdk) = SdkHost.Create(network);
        using var _ = host;
        // The first load takes the fill and the refresh takes the no-fill. The explicit load after
        // that has no script left and fills at rate 1.
        sdk.Test.ScriptLoads("unit", LoadScript.Fill(), LoadScript.NoFill());
        var journal = new Journal();
        var view = new BannerView("unit", AdSize.Banner, AdPosition.Top);
        view.OnBannerAdLoaded += () => journal.Add("loaded");
        view.OnBannerAdLoadFailed += e => journal.Add("failed");
        view.LoadAd(new AdRequest());

        host.RunSeconds(1);
        Assert.Equal(new[] { "loaded" }, journal.Entries);
        Assert.Same(view, Assert.Single(sdk.Overlays.Banners));

        // This brings the clock to about 6 s, past one refresh at 5 s but not a second. The failed
        // refresh also takes the banner off the screen.
        host.RunSeconds(5);
        Assert.Equal(new[] { "loaded", "failed" }, journal.Entries);
        Assert.Empty(sdk.Overlays.Banners);

        view.LoadAd(new AdRequest());
        host.RunSeconds(1);
        view.Destroy();
        // Ten seconds cover two refresh intervals, so a banner still refreshing after Destroy
        // would add entries.
        host.RunSeconds(10);
        Assert.Equal(new[] { "loaded", "failed", "loaded" }, journal.Entries);
        Assert.Empty(sdk.Overlays.Banners);
    }

    /// <summary>
    /// The cases are a value out of range, a misspelt key on the third line of the text, and a zero
    /// interval.
    /// </summary>
    [Theory]
    [InlineData("units:\n  a: { fillRate: 1.5 }\n", "adnetwork.yaml: ad unit 'a' has fillRate 1.5")]
    [InlineData("seed: 1\nunits:\n  a: { fillRat: 1 }\n", "adnetwork.yaml:3:")]
    [InlineData("bannerRefresh: 0\n", "bannerRefresh must be above 0")]
    public void ABadNetworkFileNamesTheFileAndThePlace(string text, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => AdNetworkConfig.Parse(text, "adnetwork.yaml"));
        Assert.Contains(expected, e.Message);
    }
}
