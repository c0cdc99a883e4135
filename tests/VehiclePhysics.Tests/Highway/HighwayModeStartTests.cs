/*
 * Covers how a highway scene starts and how the player leaves it. Each test builds a host, stores
 * a mode and car index in the profile, loads the scene and reads the resulting mode component. The
 * exits are then called: the main menu goes through a replaceable loader hook, or loads directly
 * when there is none, while restart and the direct exit change the scene themselves. Scene changes
 * show only after the host has been stepped.
 */
using Countersteer.Engine;
using Countersteer.Vehicles.Highway;

namespace Countersteer.Vehicles.Tests.Highway;

public class HighwayModeStartTests
{
    [Theory]
    [InlineData(null, HighwayGameMode.OneWay)] // absent reads 0
    [InlineData(0, HighwayGameMode.OneWay)]
    [InlineData(1, HighwayGameMode.TwoWay)]
    [InlineData(2, HighwayGameMode.TimeAttack)]
    [InlineData(3, HighwayGameMode.Bomb)]
    [InlineData(4, HighwayGameMode.TimeAttack)] // out of range: the scene's own mode
    [InlineData(-1, HighwayGameMode.TimeAttack)]
    [InlineData(99, HighwayGameMode.TimeAttack)]
    public void TheStoredModeChoosesTheModeAndAnyOtherValueKeepsTheScenes(int? stored, HighwayGameMode expected)
    {
        // The scene's own mode is set to TimeAttack, not the OneWay that 0 selects, so falling
        // back to the scene can be told apart from reading an absent value as 0.
        using var host = HighwayScene.Host(m => m.mode = HighwayGameMode.TimeAttack);
        var mode = HighwayScene.Load(host, stored);
        Assert.Equal(expected, mode.mode);
        // Each mode brings only its own extras: the bomb exists in Bomb alone, the clock in
        // TimeAttack alone, and oncoming lanes in TwoWay alone.
        Assert.Equal(expected == HighwayGameMode.Bomb, mode.bomb is not null);
        Assert.Equal(expected == HighwayGameMode.TimeAttack, mode.clock is not null);
        Assert.Equal(expected == HighwayGameMode.TwoWay, mode.traffic!.lanes!.twoWay);
        // Bomb mode drives the scene's own car; the others leave it switched off and spawn the chosen one.
        var bombCar = host.FindByPath("Bomb car")!;
        Assert.Equal(expected == HighwayGameMode.Bomb, bombCar.activeSelf);
        Assert.Equal(expected == HighwayGameMode.Bomb ? "Bomb car" : "Player car 0", mode.car!.transform.gameObject.name);
        // An out-of-range mode falls back without logging an error, unlike an out-of-range car
        // index.
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void APlaySceneStartsWithTimeRunningAndSoundOn()
    {
        using var host = HighwayScene.Host();
        // Leaves the engine as a paused game would, stopped and muted, so the load itself has to
        // restore both.
        Time.timeScale = 0f;
        AudioListener.pause = true;
        HighwayScene.Load(host, 0);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void ACarIndexOutsideTheListLogsOneErrorAndTheSceneRunsOnWithoutACar(int index)
    {
        // Traffic is switched on so the test can see that the scene keeps working with no player
        // to centre on.
        using var host = HighwayScene.Host(settings: HighwayScene.Settings(density: 9f));
        string? loaded = null;
        HighwayHooks.sceneLoader = name => loaded = name;
        var mode = HighwayScene.Load(host, 1, carIndex: index);
        host.RunSeconds(5f);
        var errors = host.Log.TextsAt(LogLevel.Error);
        // With 2 cars the valid indexes are 0 and 1, so 2 is the first one too high. Single also
        // proves that the error is not repeated on each of the steps run above.
        Assert.Equal($"HighwayMode on 'Highway': car_selected_index {index} is outside its 2 player cars; no car is spawned.", Assert.Single(errors));
        Assert.Null(mode.car);
        Assert.False(mode.running);
        Assert.True(mode.road!.built);
        Assert.True(mode.traffic!.onRoadCount > 0);
        // The menu must still be reachable, or a bad index would leave the player stuck in the
        // scene.
        mode.MainMenu();
        Assert.Equal("Garage", loaded);
    }

    [Fact]
    public void TheMainMenuButtonGoesThroughTheGamesLoaderWithTimeRunning()
    {
        using var host = HighwayScene.Host();
        var mode = HighwayScene.Load(host, 0);
        var asked = new List<string>();
        // This loader only records the name, which is why the highway scene is still the active
        // one at the end.
        HighwayHooks.sceneLoader = asked.Add;
        mode.PauseGame();
        Assert.Equal(0f, Time.timeScale);
        mode.MainMenu();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(new[] { "Garage" }, asked);
        Assert.Equal(HighwayScene.Name, host.Scenes.activeSceneName);
    }

    [Fact]
    public void WithoutALoaderTheMainMenuButtonLoadsTheMenuDirectlyAndSaysSo()
    {
        using var host = HighwayScene.Host();
        HighwayScene.Load(host, 0).MainMenu();
        // The direct load takes effect on a step, so the active scene is read only afterwards.
        host.Step();
        Assert.Equal("Garage", host.Scenes.activeSceneName);
        Assert.Contains("HighwayMode: no scene loader is set; loading 'Garage' directly.", host.Log.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void RestartReloadsTheSceneAndCountsAPlayOfItsMode()
    {
        using var host = HighwayScene.Host();
        var first = HighwayScene.Load(host, 1);
        first.Restart();
        host.Step();
        host.Step();
        // The component is looked up again because the reload builds new objects; the first
        // reference belongs to the old scene.
        var second = HighwayScene.Mode(host);
        Assert.NotSame(first, second);
        Assert.Equal(HighwayScene.Name, host.Scenes.activeSceneName);
        second.Restart();
        host.Step();
        // Each Restart adds one play under the mode being played: two restarts in TwoWay give 2,
        // and the OneWay key is never created.
        Assert.Equal(2, ProfileStore.GetInt(HighwayKeys.Plays(HighwayGameMode.TwoWay)));
        Assert.False(ProfileStore.HasKey(HighwayKeys.Plays(HighwayGameMode.OneWay)));
    }

    [Fact]
    public void TheDirectExitLoadsTheBuildsFirstSceneWithTimeRunning()
    {
        using var host = HighwayScene.Host();
        var mode = HighwayScene.Load(host, 0);
        // Pausing first stops time, so the check below shows that the exit starts it again before
        // the new scene loads.
        mode.PauseGame();
        mode.ExitToFirstScene();
        Assert.Equal(1f, Time.timeScale);
        host.Step();
        // "First" is the scene at index 0 of the build list that the test host sets up.
        Assert.Equal("First", host.Scenes.activeSceneName);
    }
}
