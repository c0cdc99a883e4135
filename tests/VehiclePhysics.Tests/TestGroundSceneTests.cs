/*
 * Loads the VehicleTest scene and checks that keyboard driving and the chase camera work together
 * in it. ContentSetup.Attach runs before LoadScene, and the car, readout and camera are then taken
 * from VehiclePhysics. The error log must be empty both after loading and at the end.
 */
using Countersteer.Engine;

namespace Countersteer.Vehicles.Tests;

public class TestGroundSceneTests
{
    [Fact]
    public void TheTestGroundLoadsAndItsCarDrivesWithTheKeyboardIntoViewOfTheChaseCamera()
    {
        using var host = TestCars.Host();
        ContentSetup.Attach(host);
        host.LoadScene("VehicleTest");
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
        var car = VehiclePhysics.ActiveCar;
        Assert.NotNull(car);
        Assert.NotNull(VehiclePhysics.Hud);
        var camera = VehiclePhysics.PlayerCamera;
        Assert.NotNull(camera);

        host.RunSeconds(1f);
        host.Input().PressKey(KeyCode.UpArrow);
        host.RunSeconds(3f);
        Assert.True(car!.speed > 30f, $"{car.speed} km/h");
        var toCar = car.transform.position - camera!.transform.position;
        Assert.InRange(toCar.Length(), 4f, 10f);
        // A dot product above 0.9 keeps the car within about 26 degrees of the view direction.
        Assert.True(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(toCar), camera.transform.forward) > 0.9f, "the camera looks at the car");
        Assert.True(System.Numerics.Vector3.Dot(toCar, car.transform.forward) > 0f, "the camera is behind");

        // C swings the view round to the front quarter.
        host.Input().ReleaseAll().PressKey(KeyCode.C);
        // C is held for one step only, so it counts as one press; the view then has 2 s to swing.
        host.Step();
        host.Input().ReleaseKey(KeyCode.C);
        host.RunSeconds(2f);
        toCar = car.transform.position - camera.transform.position;
        Assert.True(System.Numerics.Vector3.Dot(toCar, car.transform.forward) < 0f, "the camera is in front");
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }
}
