/*
 * Runs AdsStartUp and ConsentManager against a scriptable ad SDK and reads the outcome from its
 * counters, its top overlay and the host's log. The consent tests go through ConsentScene, which
 * builds the host for a region, scripts the SDK and only then loads the scene, because the flow
 * starts with the scene. The two timing tests build their scene themselves, as they need to look
 * at the SDK before and after the start-up delay.
 */
namespace Countersteer.Game.Tests;

public class StartUpAndConsentTests
{
    [Fact]
    public void TheSdkStartsHalfASecondOfGameTimeAfterTheScene()
    {
        var (host, sdk) = GameHost.WithAds(AdAssets.Android());
        using var _ = host;
        host.Scenes.Register("Start", h => new GameObject("StartUp").AddComponent<AdsStartUp>());
        host.LoadScene("Start");
        // The two runs bracket the delay: 0.4 s falls short of half a second and 0.4 + 0.2 = 0.6 s
        // is past it, so the exact frame does not matter.
        host.RunSeconds(0.4f);
        Assert.Equal(0, sdk.Test.Initializations);
        host.RunSeconds(0.2f);
        Assert.Equal(1, sdk.Test.Initializations);
        Assert.Equal("Init ads", host.Texts()[0]);
    }

    [Fact]
    public void AtTimeScaleZeroTheSdkWaitsUntilTimeRuns()
    {
        var (host, sdk) = GameHost.WithAds(AdAssets.Android());
        using var _ = host;
        host.Scenes.Register("Start", h => new GameObject("StartUp").AddComponent<AdsStartUp>());
        // Time is stopped before the scene loads, so none of the delay can elapse first.
        Time.timeScale = 0;
        host.LoadScene("Start");
        host.RunSeconds(5);
        Assert.Equal(0, sdk.Test.Initializations);

        Time.timeScale = 1;
        host.RunSeconds(0.6f);
        Assert.Equal(1, sdk.Test.Initializations);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The scene has already run for one
    /// second, long enough for the first consent round and for the half-second ad delay.
    /// </summary>
    private static (EngineHost host, AdsSdkService sdk) ConsentScene(ConsentRegion region, Action<AdsSdkService>? script = null)
    {
        var (host, sdk) = GameHost.WithAds(AdAssets.Android(), region: region);
        script?.Invoke(sdk);
        host.Scenes.Register("Menu", h =>
        {
            new GameObject("Consent").AddComponent<ConsentManager>();
            new GameObject("StartUp").AddComponent<AdsStartUp>();
        });
        host.LoadScene("Menu");
        host.RunSeconds(1);
        return (host, sdk);
    }

    [Fact]
    public void TheFormComesBackWhileConsentIsRequiredAndStopsOnceAnswered()
    {
        var (host, sdk) = ConsentScene(ConsentRegion.Eea);
        using var _ = host;
        Assert.Equal(new ConsentRequest().TagForUnderAgeOfConsent, sdk.Test.LastConsentRequest!.TagForUnderAgeOfConsent);
        Assert.Null(sdk.Test.LastConsentRequest.DebugSettings.DebugRegion);
        Assert.IsType<ConsentFormOverlay>(sdk.Test.TopOverlay);

        // Dismissing gives no answer, so consent is still required and the form is loaded and
        // shown a second time.
        Assert.True(sdk.Test.DismissConsentForm());
        host.RunSeconds(1);
        Assert.IsType<ConsentFormOverlay>(sdk.Test.TopOverlay);
        Assert.Equal(2, sdk.Test.ConsentFormsShown);

        Assert.True(sdk.Test.Press("do_not_consent"));
        host.RunSeconds(1);

        Assert.Null(sdk.Test.TopOverlay);
        // Three loads against two shows: after the answer one more form is loaded, but it stays in
        // LoadedForm because consent is no longer required.
        Assert.Equal(3, sdk.Test.ConsentFormsLoaded);
        Assert.Equal(2, sdk.Test.ConsentFormsShown);
        Assert.Equal(ConsentStatus.Obtained, ConsentService.Status);
        Assert.NotNull(GameObject.Find("Consent")!.GetComponent<ConsentManager>()!.LoadedForm);
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
        Assert.False(ProfileStore.HasKey("userConsent"));
    }

    public static TheoryData<string, ConsentError> Errors => new()
    {
        { "update", new ConsentError(ConsentError.Network, "No network connection.") },
        { "load", new ConsentError(ConsentError.Internal, "The form could not be built.") },
        { "show", new ConsentError(ConsentError.Internal, "The form could not be shown.") },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void AnErrorIsLoggedWholeAndEndsTheFlowWhileAdsStartAllTheSame(string step, ConsentError error)
    {
        var (host, sdk) = ConsentScene(ConsentRegion.Eea, s =>
        {
            switch (step)
            {
                case "update": s.Test.NextConsentUpdateError = error; break;
                case "load": s.Test.NextConsentFormLoadError = error; break;
                default: s.Test.NextConsentFormShowError = error; break;
            }
        });
        using var _ = host;
        host.RunSeconds(2);

        // Comparing the whole array also proves that the error was logged once, with no repeat
        // during the extra two seconds.
        Assert.Equal(new[] { error.ToString() }, host.Log.TextsAt(LogLevel.Error));
        // A failed update or load leaves the counter at 0; only the show step fails with a form
        // already loaded.
        Assert.Equal(step == "show" ? 1 : 0, sdk.Test.ConsentFormsLoaded);
        Assert.Null(sdk.Test.TopOverlay);
        Assert.Contains("Init ads", host.Texts());
    }

    [Fact]
    public void WithNoFormAvailableNothingIsLoadedOrLogged()
    {
        var (host, sdk) = ConsentScene(ConsentRegion.Default);
        using var _ = host;
        Assert.Equal(1, sdk.Test.ConsentUpdates);
        Assert.Equal(0, sdk.Test.ConsentFormsLoaded);
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void AFormLoadedWhileConsentIsNotRequiredIsKeptAndNotShown()
    {
        // Forcing a form to be available separates two conditions: a form that exists is loaded,
        // but only required consent gets it shown.
        var (host, sdk) = ConsentScene(ConsentRegion.Default, s => s.Test.ConsentFormAvailable = true);
        using var _ = host;
        Assert.Equal(1, sdk.Test.ConsentFormsLoaded);
        Assert.Equal(0, sdk.Test.ConsentFormsShown);
        Assert.NotNull(GameObject.Find("Consent")!.GetComponent<ConsentManager>()!.LoadedForm);
        Assert.Null(sdk.Test.TopOverlay);
    }
}
