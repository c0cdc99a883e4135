/*
 * Tests the static Application members and the link rules behind OpenURL. Each test that calls
 * Application creates a host first, then replaces or inspects that host's services to see what the
 * static call did. The test host's opener records links, so no browser starts.
 */
namespace Countersteer.Engine.Tests.Application;

using Application = Countersteer.Engine.Application;

public class ApplicationTests
{
    [Theory]
    [InlineData("https://example.com/game", "https://example.com/game")]
    [InlineData("http://example.com/a b", "http://example.com/a%20b")]
    [InlineData("market://details?id=com.example.drift", "market://details?id=com.example.drift")]
    [InlineData("market://details?id=", "market://details?id=")]
    [InlineData("  HTTPS://Example.com/  ", "HTTPS://Example.com/")]
    public void WebAndStoreLinksGoToTheOpener(string url, string handed)
    {
        using var host = TestHost.Create();
        Application.OpenURL(url);
        Assert.Equal(new[] { handed }, ((RecordingUrlOpener)host.Application.UrlOpener).Opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("--help")]
    [InlineData("relative/page.html")]
    [InlineData("")]
    public void OtherLinksAreRefusedAndLogged(string url)
    {
        using var host = TestHost.Create();
        Application.OpenURL(url);
        Assert.Empty(((RecordingUrlOpener)host.Application.UrlOpener).Opened);
        // Compares only the start of the warning, which must quote the link as given; the reason
        // after the colon may be reworded.
        Assert.Contains(host.Log.TextsAt(LogLevel.Warning), t => t.StartsWith($"Not opening '{url}': "));
    }

    [Fact]
    public void AFailingOpenerIsLoggedNotThrown()
    {
        using var host = TestHost.Create();
        // Replaces the recording opener, so a permitted link reaches an Open that throws. OpenURL
        // must return normally and put the exception's text in the error log.
        host.Application.UrlOpener = new Throwing();
        Application.OpenURL("https://example.com");
        Assert.Contains(host.Log.TextsAt(LogLevel.Error), t => t.Contains("no browser"));
    }

    private sealed class Throwing : IUrlOpener
    {
        public void Open(string url) => throw new InvalidOperationException("no browser");
    }

    [Fact]
    public void StoreLinksHaveAWebPage()
    {
        Assert.Equal("https://play.google.com/store/apps/details?id=com.x", UrlPolicy.StoreLinkToWeb("market://details?id=com.x"));
        // A link that is not a store link comes back unchanged.
        Assert.Equal("https://example.com", UrlPolicy.StoreLinkToWeb("https://example.com"));
    }

    [Fact]
    public void PlatformAndReachabilityCanBeSetForARun()
    {
        // Built directly instead of through TestHost because the platform is passed in the options
        // when the host is made; reachability can still be changed afterwards.
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { Platform = RuntimePlatform.Android });
        Assert.Equal(RuntimePlatform.Android, Application.platform);
        Assert.True(Application.isMobilePlatform);
        host.Application.internetReachabilityOverride = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        host.Application.internetReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
    }
}
