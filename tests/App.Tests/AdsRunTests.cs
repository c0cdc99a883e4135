/*
 * Starts the game as a separate process, once as Android and once as desktop, and reads its output
 * to see whether an interstitial was loaded. Each case keeps its profile in a fresh temporary
 * folder, which Dispose deletes.
 */
namespace Countersteer.App.Tests;

/// <summary>The executable's advertising start-up, by platform.</summary>
public sealed class AdsRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("countersteer-ads-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("android", true)]
    [InlineData("desktop", false)]
    public void AdvertisementsLoadOnlyOnAPlatformWithFloors(string platform, bool loads)
    {
        var r = GameProcess.Run(new[]
        {
            "--headless", "--fast", "--seconds", "5", "--platform", platform,
            "--scene", "AdsShowcase-Interstitial", "--profile", Path.Combine(_folder, "profile"),
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.Contains("[Info] Init ads", r.Output);
        // The two lines exclude each other: Android must print the first and not the second,
        // desktop the reverse.
        Assert.Equal(loads, r.Output.Contains("[Info] Requested Interstitial: Success"));
        Assert.Equal(!loads, r.Output.Contains("[Info]  Request interstitial ad until found count: 0"));
    }
}
