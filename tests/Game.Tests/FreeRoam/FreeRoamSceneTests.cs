/*
 * Loads each shipped map in free roam and checks what a run needs at its start. LoadFreeRoam is
 * shared with the other free-roam tests and needs a host that already has the game's content. The
 * test looks at the scene after three frames, then lets two seconds pass to see the car settle.
 */
using Xunit.Abstractions;

namespace Countersteer.Game.Tests;

/// <summary>The shipped maps in free roam: a car, its HUD and score keeper, and open ground to drift on.</summary>
public class FreeRoamSceneTests
{
    private readonly ITestOutputHelper _out;

    public FreeRoamSceneTests(ITestOutputHelper output) => _out = output;

    internal static void LoadFreeRoam(EngineHost host, string scene)
    {
        // The flag has to be stored before the load, because the scene chooses its content by it
        // when it starts.
        ProfileStore.SetInt(PlayerProfile.FreeRoam, 1);
        host.LoadScene(scene);
        host.RunFrames(3);
    }

    [Theory]
    [InlineData("WinterScene")]
    [InlineData("DesertScene")]
    [InlineData("MountainScene")]
    [InlineData("Torvel City")]
    public void EveryMapStartsARunWithTheCarTheHudAndTheScoreKeeper(string scene)
    {
        using var host = WorldSceneTests.ContentHost();
        LoadFreeRoam(host, scene);

        Assert.Empty(host.Errors());
        var car = VehiclePhysics.ActiveCar.Alive();
        Assert.NotNull(car);
        Assert.True(car!.transform.IsChildOf(host.FindByPath("FreeRoam")!.transform));
        Assert.Equal(BehaviorPreset.Drift, VehiclePhysics.Settings.behaviorPreset);
        Assert.NotNull(GameObject.Find("ScoreController")!.GetComponent<ScoreCreator>());
        Assert.False(host.FindByPath("UiFreeroam/End")!.activeSelf);
        Assert.False(host.FindByPath("UiFreeroam/Exit Message")!.activeSelf);
        Assert.True(host.FindByPath("UiFreeroam/End Run")!.activeInHierarchy);
        Assert.False(host.FindByPath("UiDriftLevels")!.activeSelf);
        // The search covers inactive children too, so a hidden pause switch would also fail.
        Assert.Null(host.FindByPath("UiFreeroam")!.GetComponentInChildren<PauseSwitch>(true));
        Assert.Equal("BEST: 0", host.FindByPath("UiFreeroam/Status/Best")!.GetComponent<Text>()!.text);

        host.RunSeconds(2f);
        // A car that fell through the ground or was thrown upwards would be outside this height
        // range after two seconds.
        Assert.InRange(car.transform.position.Y, -0.5f, 1.5f);
        Assert.Empty(host.Errors());
    }
}
