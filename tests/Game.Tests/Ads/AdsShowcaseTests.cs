/*
 * Loads the advertising showcase scenes from the real content and runs them on a headless Android
 * host with a test ad SDK attached. Each test lets host time pass and then reads the SDK's
 * recorded calls, its top overlay and the log to see what the scene did by itself. The content and
 * the SDK are attached before the scene loads, so that its components find both when they start.
 */
namespace Countersteer.Game.Tests;

/// <summary>The advertising showcase scenes of the shipped content.</summary>
public class AdsShowcaseTests
{
    [Theory]
    [InlineData("Interstitial", AdFormat.Interstitial)]
    [InlineData("Rewarded", AdFormat.Rewarded)]
    [InlineData("AppOpen", AdFormat.AppOpen)]
    public void EachFullScreenShowcaseShowsItsFormatOnceItHasLoaded(string scene, AdFormat format)
    {
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { Seed = 1, Platform = RuntimePlatform.Android });
        ContentSetup.Attach(host);
        var sdk = AdsSdkService.Attach(host);
        host.LoadScene("AdsShowcase-" + scene);

        host.RunSeconds(8f);

        var shows = sdk.Test.CallsOf(SdkCallKind.Show, format).ToArray();
        // Exactly one show: a scene that asked again on a later frame would fail here.
        Assert.Single(shows);
        Assert.NotNull(sdk.Test.TopOverlay);
        // Loads that find no ad log an error of their own, which is accepted; any other error
        // fails the test.
        Assert.DoesNotContain(host.Errors(), e => !e.Contains("No fill."));
    }

    [Fact]
    public void TheBannerShowcaseRequestsTheTopBannerOnceTheSettingsAreRead()
    {
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { Seed = 1, Platform = RuntimePlatform.Android });
        ContentSetup.Attach(host);
        var sdk = AdsSdkService.Attach(host);
        host.LoadScene("AdsShowcase-Banner");

        host.RunSeconds(8f);

        // The count matters: the request must be made once, not repeated while the scene runs.
        Assert.Equal(1, host.Texts().Count(t => t == "Banner Requested"));
        Assert.True(AdsManager.Instance.isBannerShowing);
        Assert.NotEmpty(sdk.Test.CallsOf(SdkCallKind.Load, AdFormat.Banner));
    }

    [Fact]
    public void TheInspectorShowcaseOpensTheInspectorOnceTheSettingsAreRead()
    {
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { Seed = 1, Platform = RuntimePlatform.Android });
        ContentSetup.Attach(host);
        var sdk = AdsSdkService.Attach(host);
        host.LoadScene("AdsShowcase-Inspector");
        host.RunSeconds(0.1f);
        // The early check proves that the overlay found later was opened by the scene after a
        // wait, and was not there from the start.
        Assert.Null(sdk.Test.TopOverlay);

        host.RunSeconds(8f);

        Assert.NotNull(sdk.Test.TopOverlay);
        // An interstitial would also fill the top overlay, so this rules it out as the cause.
        Assert.Empty(sdk.Test.CallsOf(SdkCallKind.Show, AdFormat.Interstitial));
    }
}
