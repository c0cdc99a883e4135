/*
 * Plays the highway from the garage menu to the game-over panel and checks the scene chosen, the
 * way a run ends, the money paid and the pause menu. The menu tests load the garage and click
 * through the highway window; the others load a weather scene directly, mostly through the Highway
 * helper. Frames are run after each load or key tap so that the game can react before the next
 * check. Money, the chosen mode, the time scale and the audio pause are static state, so tests set
 * or verify them explicitly.
 */
using Countersteer.Vehicles.Highway;

namespace Countersteer.Game.Tests;

public class HighwayMenuRunTests
{
    private const string Window = "Canvas/Highway Panel/Window/";

    /// <summary>
    /// Each mode has its own expected end: the one-way and two-way runs crash, the time attack runs
    /// out of time and the bomb explodes.
    /// </summary>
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
        // The balance is read once the highway is loaded, so the difference at the end is the
        // run's payout alone.
        int before = ProfileStore.GetInt(PlayerProfile.Money);

        var game = host.FindByPath("Highway")!.GetComponent<HighwayMode>()!;
        Assert.Equal(mode, game.mode);
        // The autopilot drives in the player's place, so the distance and the payout come from a
        // real run.
        var pilot = new GameObject("Autopilot").AddComponent<HighwayAutopilot>();
        pilot.game = game;
        pilot.endAfterSeconds = 25f;
        // The frame limit keeps a run that does not end from holding up the suite for ever.
        host.RunUntil(() => game.gameOverPanel!.shown is not null, maxFrames: 12_000);

        var shown = game.gameOverPanel!.shown!.Value;
        Assert.Equal(end, game.endReason);
        Assert.True(game.stats.distanceKm > 0.1f, $"{game.stats.distanceKm} km");
        Assert.True(shown.paid > 0);
        Assert.Equal(before + shown.paid, ProfileStore.GetInt(PlayerProfile.Money));
        // The panel's total includes an opposite amount that is shown but not paid: a total of
        // 1000 with 150 of it would add 850 to the money.
        Assert.Equal(shown.shownTotal - shown.oppositeAmount, shown.paid);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void TheQuickRunButtonPlaysOneWayOrTwoWayInTheSun()
    {
        using var host = ShippedGame.Create();
        host.LoadScene("Garage");
        host.RunFrames(5);
        // The stored mode is set to 3, the bomb, so a quick run that merely reused it would fail
        // the last check.
        ProfileStore.SetInt(PlayerProfile.SelectedModeIndex, 3);
        var ui = host.Ui();
        ui.Click("Canvas/Garage Screen/Highway");
        host.RunFrames(2);
        ui.Click(Window + "Quick Run");
        ShippedGame.WaitForScene(host, TrafficModeController.Sunny);
        var game = host.FindByPath("Highway")!.GetComponent<HighwayMode>()!;
        // Either mode is accepted, so the test does not depend on which one the button picks.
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
        // Pausing works by stopping the time scale, so host steps still run and the Escape below
        // is still handled.
        Assert.Equal(0f, Time.timeScale);
        host.Input().Tap(KeyCode.Escape);
        host.RunFrames(2);
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        ui.Click("Pause Menu/Pause Button");
        host.Step();
        ui.Click("Pause Menu/Panel/Main Menu");
        // Read straight after the click, before another step: the time scale must be back at 1
        // before the loader takes over, or the pause would outlast the menu.
        Assert.Equal(1f, Time.timeScale);
        host.RunUntil(() => host.Scenes.activeSceneName == "LoadScreen", maxFrames: 50);
        ShippedGame.WaitForScene(host, "Garage");
    }

    /// <summary>A weather scene loaded directly, the one-way run under way.</summary>
    private static (EngineHost host, HighwayMode game) Highway(string scene)
    {
        // The host is handed over undisposed, so the caller has to take it into a using of its
        // own.
        var host = ShippedGame.Create();
        ProfileStore.SetInt(PlayerProfile.SelectedModeIndex, 0);
        host.LoadScene(scene);
        host.RunFrames(5);
        return (host, host.FindByPath("Highway")!.GetComponent<HighwayMode>()!);
    }

    [Theory]
    [InlineData(TrafficModeController.Sunny)]
    [InlineData(TrafficModeController.Night)]
    [InlineData(TrafficModeController.Rainy)]
    public void EscapePausesAndResumesTheRunAndOverTheCrashPanelNeitherItNorThePauseButtonDoes(string scene)
    {
        var (host, game) = Highway(scene);
        using var _ = host;
        var panel = host.FindByPath("Pause Menu/Panel")!;
        var seen = new List<(bool, float, bool)>();
        // The point is taken while the engine button is uncovered; the hit test at the same spot
        // then tells whether the pause menu lies on top of it.
        var engine = host.Ui().CentreOf("Driving HUD/EngineStart");
        for (int press = 0; press < 2; press++)
        {
            host.Input().Tap(KeyCode.Escape);
            host.RunFrames(2);
            // While paused the menu covers the driving screen's buttons.
            seen.Add((panel.activeSelf, Time.timeScale, host.Ui().HitAt(engine)!.StartsWith("Pause Menu/")));
        }
        // The first press gives an open panel, a time scale of 0 and the menu on top; the second
        // undoes all three.
        Assert.Equal(new[] { (true, 0f, true), (false, 1f, false) }, seen);

        // Ending the run directly spares the test from having to stage a crash.
        game.End(HighwayRunEnd.Crash);
        host.RunUntil(() => game.gameOverPanel!.shown is not null, maxFrames: 200);
        Assert.False(host.FindByPath("Pause Menu/Pause Button")!.activeInHierarchy);
        host.Input().Tap(KeyCode.Escape);
        host.RunFrames(2);
        // The pause button is inactive and cannot be clicked, so the method is called directly;
        // even then the run must refuse to pause.
        game.PauseGame();
        host.Step();
        Assert.Equal((false, false, 1f, false), (panel.activeSelf, game.paused, Time.timeScale, AudioListener.pause));
    }

    [Fact]
    public void ARunsPayoutGoesThroughTheGamesMoneyPathAndStopsAtTheLimit()
    {
        var (host, game) = Highway(TrafficModeController.Sunny);
        using var _ = host;
        Assert.NotNull(HighwayHooks.moneyAdder);
        // Only 5 below the largest int, so adding a payout of 6 without a limit would wrap round
        // to a negative balance.
        ProfileStore.SetInt(PlayerProfile.Money, int.MaxValue - 5);
        // The key stays down for the whole six seconds so that the run covers enough road to earn
        // something.
        host.Input().PressKey(KeyCode.UpArrow);
        host.RunSeconds(6f);
        game.End(HighwayRunEnd.Crash);
        host.RunUntil(() => game.gameOverPanel!.shown is not null, maxFrames: 200);
        // Guards the test itself: with a payout of 5 or less the limit would not be put to work.
        Assert.True(game.gameOverPanel!.shown!.Value.paid > 5, game.gameOverPanel.shown.Value.ToString());
        Assert.Equal(int.MaxValue, ProfileStore.GetInt(PlayerProfile.Money));
    }

    [Theory]
    [InlineData(TrafficModeController.Sunny)]
    [InlineData(TrafficModeController.Night)]
    [InlineData(TrafficModeController.Rainy)]
    public void EveryObjectOfThePauseMenuHasAPathOfItsOwn(string scene)
    {
        var (host, _) = Highway(scene);
        using var _h = host;
        var names = new List<string>();
        foreach (var child in host.FindByPath("Pause Menu/Panel")!.transform) names.Add(child.gameObject.name);
        // Objects are looked up by path, so two children of one name could not be told apart. Six
        // names with one repeated would give 6 against 5 here.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal("PAUSED", host.FindByPath("Pause Menu/Panel/Heading")!.GetComponent<Text>()!.text);
        Assert.Equal("TITLE SCREEN", host.FindByPath("Pause Menu/Panel/Title Screen/Label")!.GetComponent<Text>()!.text);
    }
}
