/*
 * Loads the shipped HighwayTest scene with real content, lets an autopilot drive for 20 seconds
 * and checks that the chosen car, the mode and the traffic all work together. It runs once with a
 * car picked from the list and once with the bomb car.
 */
using Countersteer.Engine;
using Countersteer.Testing;
using Countersteer.Vehicles.Highway;

namespace Countersteer.Vehicles.Tests.Highway;

public class HighwayTestSceneTests
{
    [Theory]
    [InlineData(HighwayGameMode.OneWay, 1, "E36 Garaj")]
    [InlineData(HighwayGameMode.Bomb, 0, "Bomb Car")]
    public void TheTestDriveSceneLoadsDrivesTheChosenCarAndItsTrafficRuns(HighwayGameMode mode, int carIndex, string carName)
    {
        using var host = TestCars.Host();
        ContentSetup.Attach(host);
        // The choices must be stored before the load, since the scene picks its mode and car from
        // them as it starts.
        ProfileStore.SetInt(HighwayKeys.SelectedModeIndex, (int)mode);
        ProfileStore.SetInt(HighwayKeys.CarSelectedIndex, carIndex);
        host.LoadScene("HighwayTest");
        var game = host.FindByPath("Highway")!.GetComponent<HighwayMode>()!;
        new GameObject("Autopilot").AddComponent<HighwayAutopilot>().game = game;
        host.RunSeconds(20f);
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
        Assert.Equal(mode, game.mode);
        Assert.Equal(carName, VehiclePhysics.ActiveCar!.name);
        // The mode reaches the real vehicle through an adapter; the vehicle inside must be the
        // same object the physics treats as active, or input and scoring would follow different
        // cars.
        Assert.Same(VehiclePhysics.ActiveCar, ((VehicleHighwayCar)game.car!).car);
        // 0.3 km in 20 s is an average of 54 km/h, which a car that is stuck or barely moving
        // cannot reach.
        Assert.True(game.stats.distanceKm > 0.3, $"{game.stats.distanceKm} km");
        Assert.True(game.traffic!.onRoadCount > 5);
        Assert.Equal(mode == HighwayGameMode.Bomb, host.FindByPath("Bomb Car")!.activeSelf);
    }
}
