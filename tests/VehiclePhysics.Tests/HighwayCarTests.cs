/*
 * Drives a highway car on flat ground and checks speed, steering, reversing, collision and loss of
 * control. Drive builds host, ground and car in that order and registers the car as the player's;
 * each test then disposes the host it gets back. The first test sends key presses through a
 * DrivingHud, while the other two have no screen and call SetDriverInput themselves.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Tests;

public class HighwayCarTests
{
    private static (EngineHost host, HighwayCar car) Drive()
    {
        var host = TestCars.Host();
        TestCars.Ground();
        var car = TestCars.BareHighwayCar(at: new Vector3(0f, 0.05f, 0f));
        VehiclePhysics.RegisterPlayerCar(car);
        return (host, car);
    }

    [Fact]
    public void TheSecondKindIsThePlayersCarAndTheDrivingScreenDrivesItWithTheKeyboard()
    {
        var (host, car) = Drive();
        using var _ = host;
        new GameObject("HUD").AddComponent<DrivingHud>();
        Assert.Same(car, VehiclePhysics.ActiveCar);
        host.Input().PressKey(KeyCode.UpArrow);
        host.RunSeconds(6f);
        Assert.InRange(car.speed, 120f, 240f);
        Assert.True(car.transform.position.Z > 80f);
        // No gearbox: the readout says drive, never a gear number that does not change.
        Assert.Equal("D", VehiclePhysics.Hud!.gearText!.text);
        Assert.Equal(((int)MathF.Round(car.speed)).ToString(), VehiclePhysics.Hud.speedText!.text);

        host.Input().ReleaseKey(KeyCode.UpArrow).PressKey(KeyCode.RightArrow);
        float x = car.transform.position.X;
        host.RunSeconds(1f);
        Assert.True(car.transform.position.X > x + 1f, "it turns right");
        Assert.InRange(car.transform.position.Y, 0.04f, 0.06f); // held at road height
        Assert.True(MathF.Abs(car.transform.up.Y) > 0.999f, "upright");

        host.Input().ReleaseKey(KeyCode.RightArrow).PressKey(KeyCode.DownArrow);
        host.RunSeconds(4f);
        // Holding Down first brakes and then reverses, so after 4 s the car may be nearly stopped
        // or already moving backwards; either passes.
        Assert.True(car.speed < 1f || car.gear < 0, $"{car.speed} km/h");
        host.RunUntil(() => car.gear < 0, maxFrames: 600);
        host.Step();
        Assert.Equal("R", VehiclePhysics.Hud.gearText.text);
    }

    [Fact]
    public void ItStopsAgainstAWallAndReportsTheHit()
    {
        var (host, car) = Drive();
        using var _ = host;
        var wall = new GameObject("Wall");
        // The wall is 1 m thick around z = 40, so its near face is at 39.5; a car whose origin
        // stays below 40 has not gone through.
        wall.transform.position = new Vector3(0f, 1f, 40f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 2f, 1f);
        car.SetDriverInput(0f, 1f, 0f, false);
        host.RunSeconds(6f);
        Assert.True(car.collided);
        Assert.True(car.transform.position.Z < 40f);
        Assert.True(car.speed < 20f, $"{car.speed} km/h");
    }

    [Fact]
    public void ACarTheDriverNoLongerControlsComesToAStop()
    {
        var (host, car) = Drive();
        using var _ = host;
        car.SetDriverInput(0f, 1f, 0f, false);
        host.RunSeconds(4f);
        // Full throttle is still the last input given, so the car must stop because control is
        // gone, not because the pedal was lifted.
        car.controllable = false;
        host.RunSeconds(8f);
        Assert.True(car.speed < 1f, $"{car.speed} km/h");
    }
}
