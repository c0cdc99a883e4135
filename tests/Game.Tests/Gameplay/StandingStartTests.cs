/*
 * Loads the first level of two worlds, gives the car no input and compares where it settled with
 * where it stands eight seconds later.
 */
using System.Numerics;

namespace Countersteer.Game.Tests;

/// <summary>A car left alone at a level's start stays where it was put.</summary>
public class StandingStartTests
{
    [Theory]
    [InlineData("WinterScene")]
    [InlineData("MountainScene")]
    public void TheCarDoesNotCreepAtALevelsStartWithNoInput(string scene)
    {
        using var host = WorldSceneTests.ContentHost();
        DriveLevelTests.KeptCareer(host);
        WorldSceneTests.LoadLevel(host, scene, 0);
        var car = VehiclePhysics.ActiveCar!;
        host.RunSeconds(1f);
        // Taken after one second, so that movement just after the spawn does not count as
        // creeping.
        var settled = car.transform.position;
        host.RunSeconds(8f);
        Assert.True(car.speed < 0.1f, $"rolling at {car.speed:0.00} km/h");
        Assert.True(Vector3.Distance(settled, car.transform.position) < 0.1f, $"moved {Vector3.Distance(settled, car.transform.position):0.00} m");
    }
}
