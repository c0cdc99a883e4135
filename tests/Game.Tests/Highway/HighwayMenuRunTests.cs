using Countersteer.Vehicles.Highway;

namespace Countersteer.Game.Tests;

public class HighwayMenuRunTests
{
    private const string Window = "Canvas/Highway Panel/Window/";

    [Theory]
    [InlineData("One Way", "Sunny", HighwayGameMode.OneWay, "HighwaySunny", HighwayRunEnd.Crash)]
    [InlineData("Two Way", "Rainy", HighwayGameMode.TwoWay, "HighwayRainy", HighwayRunEnd.Crash)]
    [InlineData("Time Attack", "Night", HighwayGameMode.TimeAttack, "HighwayNight", HighwayRunEnd.TimeUp)]
    [InlineData("Bomb", "Sunny", HighwayGameMode.Bomb, "HighwaySunny", HighwayRunEnd.Exploded)]
    public void ARunChosenInTheMenuAndDrivenToItsEndPaysExactlyThePaidPartOfItsTotal(
        string modeButton, string weatherButton, HighwayGameMode mode, string scene, HighwayRunEnd end)
    {
        using var host = ShippedGame.Create();
        host.LoadScene("Garage");
        host.RunFrames(5);
        var ui = host.Ui();
        ui.Click("Canvas/Garage Screen/Highway");
        host.RunFrames(2);
        ui.Click(Window + modeButton);
        ui.Click(Window + weatherButton);
        ShippedGame.WaitForScene(host, scene);
        int before = ProfileStore.GetInt(PlayerProfile.Money);

        var game = host.FindByPath("Highway")!.GetComponent<HighwayMode>()!;
        Assert.Equal(mode, game.mode);
        var pilot = new GameObject("Autopilot").AddComponent<HighwayAutopilot>();
        pilot.game = game;
        pilot.endAfterSeconds = 25f;
        host.RunUntil(() => game.gameOverPanel!.shown is not null, maxFrames: 12_000);

        var shown = game.gameOverPanel!.shown!.Value;
        Assert.Equal(end, game.endReason);
        Assert.True(game.stats.distanceKm > 0.1f, $"{game.stats.distanceKm} km");
        Assert.True(shown.paid > 0);
        Assert.Equal(before + shown.paid, ProfileStore.GetInt(PlayerProfile.Money));
        Assert.Equal(shown.shownTotal - shown.oppositeAmount, shown.paid);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void TheQuickRunButtonPlaysOneWayOrTwoWayInTheSun()
    {
        using var host = ShippedGame.Create();
        host.LoadScene("Garage");
        host.RunFrames(5);
        ProfileStore.SetInt(PlayerProfile.SelectedModeIndex, 3);
        var ui = host.Ui();
        ui.Click("Canvas/Garage Screen/Highway");
        host.RunFrames(2);
        ui.Click(Window + "Quick Run");
        ShippedGame.WaitForScene(host, TrafficModeController.Sunny);
        var game = host.FindByPath("Highway")!.GetComponent<HighwayMode>()!;
        Assert.Contains(game.mode, new[] { HighwayGameMode.OneWay, HighwayGameMode.TwoWay });
    }

    [Fact]
    public void TheBackKeyClosesTheHighwayPanel()
    {
        using var host = ShippedGame.Create();
        host.LoadScene("Garage");
        host.RunFrames(5);
        host.Ui().Click("Canvas/Garage Screen/Highway");
        host.RunFrames(2);
        Assert.True(host.FindByPath("Canvas/Highway Panel")!.activeSelf);
        host.Input().Tap(KeyCode.Escape);
        host.RunFrames(2);
        Assert.False(host.FindByPath("Canvas/Highway Panel")!.activeSelf);
    }

    [Fact]
    public void ThePauseMenuStopsTimeResumesOnTheBackKeyAndGoesToTheGarageThroughTheLoader()
    {
        using var host = ShippedGame.Create();
        host.LoadScene(TrafficModeController.Rainy);
        host.RunFrames(5);
        var ui = host.Ui();
        var panel = host.FindByPath("Pause Menu/Panel")!;
        Assert.False(panel.activeSelf);
        ui.Click("Pause Menu/Pause Button");
        host.Step();
        Assert.True(panel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        host.Input().Tap(KeyCode.Escape);
        host.RunFrames(2);
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        ui.Click("Pause Menu/Pause Button");
        host.Step();
        ui.Click("Pause Menu/Panel/Main Menu");
        Assert.Equal(1f, Time.timeScale);
        host.RunUntil(() => host.Scenes.activeSceneName == "LoadScreen", maxFrames: 50);
        ShippedGame.WaitForScene(host, "Garage");
    }
}
