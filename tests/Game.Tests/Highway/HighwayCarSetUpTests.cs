/*
 * Checks how a car's paint, wheels, camber and suspension reach the car driven on the highway, and
 * which car counts as the player's. The highway tests write the profile first, then call Play,
 * which stores the mode, loads the sunny scene and runs a few frames so that
 * VehiclePhysics.ActiveCar can be inspected. That order matters: the settings have to be stored
 * before the scene makes its car. The list cars take the garage's per-car values, while the bomb
 * car reads highway keys of its own.
 */
using System.Numerics;
using Countersteer.Vehicles.Highway;

namespace Countersteer.Game.Tests;

public class HighwayCarSetUpTests
{
    private static HighwayMode Play(EngineHost host, int mode)
    {
        ProfileStore.SetInt(PlayerProfile.SelectedModeIndex, mode);
        host.LoadScene(TrafficModeController.Sunny);
        host.RunFrames(3);
        return host.FindByPath("Highway")!.GetComponent<HighwayMode>()!;
    }

    [Fact]
    public void TheListCarWearsThePaintWheelsCamberAndSuspensionOfTheCarChosenInTheGarage()
    {
        using var host = MenuHost.Create();
        // The alpha of 0.4 is deliberate: the body colour must come back whole, while the colour
        // drawn is opaque.
        var blue = new Color(0.1f, 0.3f, 0.9f, 0.4f);
        GarageRig.SetUpCar(1, blue, wheels: 3, frontCamber: -4f, rearCamber: -2f, frontSuspension: 0.12f, rearSuspension: 0.16f);
        ProfileStore.SetInt(PlayerProfile.CarSelectedIndex, 1);
        VehicleSelect.carIndex = 1;
        var game = Play(host, 0);

        var car = Assert.IsType<HighwayCar>(VehiclePhysics.ActiveCar);
        Assert.Same(car.transform, game.car!.transform);
        Assert.StartsWith("E36 Highway", car.gameObject.name);
        Assert.Equal("Player", car.gameObject.tag);
        Assert.Equal(blue, VehiclePhysics.GetBodyColor(car));
        Assert.Equal(1f, car.paint!.drawColor.a); // paint is solid whatever its alpha
        Assert.Equal(3, GarageRig.MountedSet(car));
        Assert.Equal((-4f, -2f, 0.12f, 0.16f), GarageRig.SetUp(car));
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void TheBombCarTakesTheSixUnwrittenKeysOnAGarageProfile()
    {
        using var host = MenuHost.Create();
        // A first-run profile writes only the per-car keys; the highway applier reads none of them.
        GarageRig.SetUpCar(0, Color.white, wheels: 2, frontCamber: -3f, rearCamber: -3f, frontSuspension: 0.2f, rearSuspension: 0.2f);
        var game = Play(host, 3);

        var car = Assert.IsType<HighwayCar>(VehiclePhysics.ActiveCar);
        Assert.Equal("Bomb Car", car.gameObject.name);
        Assert.Same(car.transform, game.car!.transform);
        // Nothing wrote the highway keys, so the colour reads as all zeros, the wheels as the
        // first set and the camber as 0. The suspension also reads 0 but reaches the car as 0.05,
        // the least travel; the white and the 0.2 stored for car 0 must not show up.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), VehiclePhysics.GetBodyColor(car));
        Assert.Equal(1f, car.paint!.drawColor.a);
        Assert.Equal((0f, 0f, 0.05f, 0.05f), GarageRig.SetUp(car));
        foreach (var wheel in car.wheels)
        {
            var model = wheel.model!;
            var mounted = Enumerable.Range(0, model.childCount).Select(model.GetChild).ToArray();
            // The wheel the car came with stays as a child but is switched off, and Single also
            // fails if a second copy has been mounted beside the first.
            Assert.False(mounted.Single(c => c.name == "Spin").gameObject.activeSelf);
            var copy = mounted.Single(c => c.name.StartsWith("Bomb Wheel Sport"));
            // The side is judged in the car's own space, where positive X is right. Wheels on that
            // side carry a negative X scale, which mirrors the model so that its face points
            // outward.
            bool right = car.transform.InverseTransformPoint(model.position).X > 0f;
            Assert.Equal(right ? -1f : 1f, MathF.Sign(copy.localScale.X));
        }
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void TheHighwayCarWearsTheGarageColourOfTheCarDrivenNotOfTheCarLastShown()
    {
        using var host = MenuHost.Create();
        var red = new Color(0.8f, 0.1f, 0.1f, 1f);
        ColorPrefString.Write("car_color_0", red);
        ColorPrefString.Write("car_color_1", Color.white);
        ProfileStore.SetInt(PlayerProfile.CarSelectedIndex, 0);
        // The car last shown (1, white) differs from the one selected (0, red), so white here
        // would mean the wrong index was used.
        VehicleSelect.carIndex = 1;
        Play(host, 0);
        Assert.Equal(red, VehiclePhysics.GetBodyColor((Vehicle)VehiclePhysics.ActiveCar!));
    }

    [Fact]
    public void AStoredHighwayWheelOutsideTheBombCarsListReadsAsTheFirstWithAWarningAndTheCamberStillApplies()
    {
        using var host = MenuHost.Create();
        // Index 2 is past the end of the bomb car's wheel list, so the first set is mounted
        // instead.
        ProfileStore.SetInt(PlayerProfile.HighwayCarWheels, 2);
        ProfileStore.SetFloat(PlayerProfile.HighwayFrontCamber, -5f);
        var game = Play(host, 3);
        Assert.Empty(host.Errors());
        // Exactly one warning may name the key; other warnings are not counted.
        Assert.Single(host.Log.TextsAt(LogLevel.Warning), w => w.Contains("\"car_wheels\""));
        var car = (Vehicle)VehiclePhysics.ActiveCar!;
        Assert.All(car.wheels, w => Assert.Contains(w.model!.GetComponentsInChildren<Transform>(), c => c.name.StartsWith("Bomb Wheel Sport")));
        // The camber shows that the bad wheel index did not cut the rest of the set-up short.
        Assert.Equal(-5f, car.wheels[0].camber);
        Assert.True(game.running);
    }

    [Fact]
    public void ACopyOfACarTemplateIsNotThePlayersCarUntilItIsMadeSo()
    {
        using var host = MenuHost.Create();
        // A scene with only a ground object has no car of its own that could become the active
        // one.
        host.Scenes.Register("Empty", _ => new GameObject("Ground"));
        host.LoadScene("Empty");
        var other = EngineObject.Instantiate(Resources.Load<GameObject>("E30 Garaj")!, new Vector3(10f, 0.2f, 0f), Quaternion.Identity);
        host.RunFrames(2);
        Assert.Null(VehiclePhysics.ActiveCar);
        Assert.NotEqual("Player", other.tag);
        // Spawn, called with both flags true, registers the car and tags it, which the plain
        // Instantiate above does not.
        var mine = VehiclePhysics.Spawn(Resources.Load<GameObject>("E36 Garaj")!, Vector3.Zero, Quaternion.Identity, true, true);
        host.RunFrames(2);
        Assert.Same(mine, VehiclePhysics.ActiveCar);
        Assert.Equal("Player", mine.gameObject.tag);
    }
}
