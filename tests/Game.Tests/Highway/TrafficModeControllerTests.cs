/*
 * Checks how the menu's mode and weather choices reach the profile and the scene loader. Host
 * builds an engine with bare code scenes and returns the controller found in "Menu"; a test calls
 * the controller, reads the stored values back from ProfileStore, then lets ScenesUntilLoaded step
 * the engine and list the scenes passed through. The last test uses the full menu host instead, to
 * follow the way back from a highway to the garage.
 */
using Countersteer.Vehicles.Highway;

namespace Countersteer.Game.Tests;

public class TrafficModeControllerTests
{
    /// <summary>Code scenes for the loader and the three weathers; the controller sits in "Menu".</summary>
    private static (EngineHost host, TrafficModeController menu) Host(int seed = 1)
    {
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions { Seed = seed, Platform = RuntimePlatform.Android });
        AdsSdkService.Attach(host, new AdsSdkSettings { Network = AdNetworkConfig.Empty() });
        host.Resources.Register(AdsManager.SettingsPath, AdAssets.Android());
        foreach (var name in new[] { "LoadScreen", TrafficModeController.Sunny, TrafficModeController.Night, TrafficModeController.Rainy })
            host.Scenes.Register(name, _ => new GameObject(name + " root"));
        host.Scenes.Register("Menu", _ => new GameObject("Menu").AddComponent<TrafficModeController>());
        host.LoadScene("Menu");
        return (host, host.FindByPath("Menu")!.GetComponent<TrafficModeController>()!);
    }

    /// <summary>The scenes shown until the loader stops changing them.</summary>
    private static List<string> ScenesUntilLoaded(EngineHost host)
    {
        // Seeded with the scene active before the first step, so a list starts with the scene
        // being left, such as "Menu".
        var seen = new List<string> { host.Scenes.activeSceneName };
        // Runs all 300 frames with no early exit, so an unwanted further scene change after the
        // target would also land in the list.
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            if (host.Scenes.activeSceneName != seen[^1]) seen.Add(host.Scenes.activeSceneName);
        }
        return seen;
    }

    [Theory]
    [InlineData(-1, "HighwaySunny")]
    [InlineData(0, "HighwaySunny")]
    [InlineData(1, "HighwaySunny")]
    [InlineData(2, "HighwayNight")]
    [InlineData(3, "HighwayRainy")]
    [InlineData(4, "HighwaySunny")]
    [InlineData(5, "HighwaySunny")]
    public void SelectLevelStoresCarZeroAndLoadsItsWeatherThroughTheLoadingScene(int level, string scene)
    {
        var (host, menu) = Host();
        using var _ = host;
        // Car 6 is stored first so that the 0 read back must have been written by SelectLevel.
        ProfileStore.SetInt(PlayerProfile.SelectedPlayerCarIndex, 6);
        menu.SetMode(2);
        menu.SelectLevel(level);
        Assert.Equal(0, ProfileStore.GetInt(PlayerProfile.SelectedPlayerCarIndex));
        Assert.Equal(2, ProfileStore.GetInt(PlayerProfile.SelectedModeIndex));
        Assert.Equal(new[] { "Menu", "LoadScreen", scene }, ScenesUntilLoaded(host));
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(7)]
    public void SetModeStoresAnyValueAsGiven(int mode)
    {
        var (host, menu) = Host();
        using var _ = host;
        menu.SetMode(mode);
        Assert.Equal(mode, ProfileStore.GetInt(PlayerProfile.SelectedModeIndex));
    }

    [Fact]
    public void TwoHundredQuickRunsPickOneWayOrTwoWayBothAndAlwaysTheSunnyScene()
    {
        var (host, menu) = Host(seed: 42);
        using var _ = host;
        var picked = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // Put back to 3 on each round, so every call has to write the 0 itself.
            ProfileStore.SetInt(PlayerProfile.SelectedPlayerCarIndex, 3);
            menu.SetRandom();
            picked.Add(ProfileStore.GetInt(PlayerProfile.SelectedModeIndex));
            Assert.Equal(0, ProfileStore.GetInt(PlayerProfile.SelectedPlayerCarIndex));
        }
        // The set is sorted because it promises no order. Exact equality fails if either mode is
        // never drawn in 200 tries, and also if a third value turns up.
        Assert.Equal(new[] { 0, 1 }, picked.Order());
        Assert.Equal(TrafficModeController.Sunny, ScenesUntilLoaded(host)[^1]);
    }

    [Fact]
    public void AHighwaySceneLendsTheGameItsLoader()
    {
        using var host = MenuHost.Create();
        host.LoadScene(TrafficModeController.Night);
        host.RunFrames(2);
        var game = host.FindByPath("Highway")!.GetComponent<HighwayMode>()!;
        game.MainMenu();
        Assert.Equal(new[] { TrafficModeController.Night, "LoadScreen", "Garage" }, ScenesUntilLoaded(host));
        Assert.DoesNotContain(host.Log.TextsAt(LogLevel.Warning), t => t.Contains("no scene loader"));
    }
}
