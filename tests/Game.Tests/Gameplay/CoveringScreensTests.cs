/*
 * Loads shipped scenes with the matching free-roam setting, shows one covering screen directly,
 * then sends real key input and reads the active car to prove that neither the engine nor the
 * throttle reacted.
 */
namespace Countersteer.Game.Tests;

/// <summary>The screens that cover a drive in the shipped scenes take the car's keys while they show.</summary>
public class CoveringScreensTests
{
    [Theory]
    [InlineData("OpenCityParking", 0, "TorvelCanvas/Pause")]
    [InlineData("OpenCityParking", 0, "TorvelCanvas/Continue")]
    [InlineData("OpenCityParking", 0, "TorvelCanvas/End")]
    [InlineData("OpenCityParking", 0, "TorvelCanvas/Fail")]
    [InlineData("WinterScene", 0, "UiDriftLevels/End")]
    [InlineData("WinterScene", 1, "UiFreeroam/Exit Message")]
    [InlineData("WinterScene", 1, "UiFreeroam/End")]
    [InlineData("HighwaySunny", 0, "Pause Menu/Panel")]
    [InlineData("HighwayRainy", 0, "Pause Menu/Panel")]
    public void WhileTheScreenShowsTheEngineKeyAndThePedalsDoNothing(string scene, int freeRoam, string screen)
    {
        using var host = WorldSceneTests.ContentHost();
        ProfileStore.SetInt(PlayerProfile.FreeRoam, freeRoam);
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, 0);
        host.LoadScene(scene);
        host.RunFrames(3);
        var car = VehiclePhysics.ActiveCar!;
        // The engine has to run beforehand: only then would an E press that reaches the car show
        // up as a stopped engine.
        Assert.True(car.engineRunning);

        host.FindByPath(screen)!.SetActive(true);
        host.Input().Tap(KeyCode.E).PressKey(KeyCode.UpArrow);
        // Up stays held for half a second, so a throttle that builds up over several frames would
        // also be caught.
        host.RunSeconds(0.5f);
        Assert.Equal((true, 0f), (car.engineRunning, car.throttleInput));
    }
}
