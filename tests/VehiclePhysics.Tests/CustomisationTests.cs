/*
 * Checks the VehiclePhysics calls that restyle a car: wheel sets, camber, suspension travel and
 * body colour. Each test starts a host, builds a bare car, makes the static calls and reads the
 * result from the car's wheels, material or the host's log. Wheel changes are judged by the
 * children of each wheel's model, where a MountedWheelModel component tells a mounted copy from
 * the wheel's own parts.
 */
using Countersteer.Engine;

namespace Countersteer.Vehicles.Tests;

public class CustomisationTests
{
    /// <summary>
    /// The wheel's own parts are the direct children without a MountedWheelModel. They must survive
    /// a wheel change as hidden objects, so the tests need them apart from the copies.
    /// </summary>
    private static GameObject[] OwnModels(WheelCollider w) =>
        w.model!.Cast<Transform>().Where(t => t.GetComponent<MountedWheelModel>() is null).Select(t => t.gameObject).ToArray();

    private static GameObject[] Copies(WheelCollider w) =>
        w.model!.Cast<Transform>().Where(t => t.GetComponent<MountedWheelModel>() is not null).Select(t => t.gameObject).ToArray();

    [Fact]
    public void ChangingWheelsHidesEachOwnModelAndShowsOneCopyOfTheLatestSet()
    {
        using var host = TestCars.Host();
        var car = TestCars.BareCar(host);
        var list = VehiclePhysics.WheelModelList;

        VehiclePhysics.ChangeWheels(car, list[3]);
        // The second change follows with no step between, so it must also replace a set that has
        // not yet lived through a frame. The step afterwards comes before the copies are counted.
        VehiclePhysics.ChangeWheels(car, list[7]);
        host.Step();

        foreach (var w in car.wheels)
        {
            Assert.All(OwnModels(w), m => Assert.False(m.activeSelf));
            var copy = Assert.Single(Copies(w));
            Assert.Equal(list[7].name, copy.name);
            Assert.True(copy.activeInHierarchy);
            // The copy's scale equals the wheel radius, which means a listed model is built at
            // radius 1 and sized to fit on mounting.
            Assert.Equal(w.radius, copy.transform.localScale.X, 4);
        }
    }

    [Fact]
    public void CamberAndSuspensionCallsReachTheirOwnAxle()
    {
        using var host = TestCars.Host();
        var car = TestCars.BareCar(host);
        VehiclePhysics.SetFrontCamber(car, -4f);
        VehiclePhysics.SetRearCamber(car, 2f);
        VehiclePhysics.SetFrontSuspensionDistance(car, 0.12f);
        VehiclePhysics.SetRearSuspensionDistance(car, -0.3f);

        // The wheels array is ordered front pair first, then rear pair, and these expected arrays
        // depend on that order.
        Assert.Equal(new[] { -4f, -4f, 2f, 2f }, car.wheels.Select(w => w.camber));
        // Suspension travel has a floor of 0.05: the rear's -0.3 ends there, as does the 0 given
        // to the front below, while 0.12 passes unchanged.
        Assert.Equal(new[] { 0.12f, 0.12f, 0.05f, 0.05f }, car.wheels.Select(w => w.suspensionDistance));
        VehiclePhysics.SetFrontSuspensionDistance(car, 0f);
        Assert.Equal(0.05f, car.wheels[0].suspensionDistance);
        VehiclePhysics.SetBodyColor(car, Color.red);
        Assert.Equal(Color.red, car.bodyMaterial!.GetColor("_BaseColor"));
    }

    /// <summary>
    /// The string is the method name as it appears in the logged error, so renaming a call means
    /// changing both the entry and the message.
    /// </summary>
    public static TheoryData<string, Action> CallsWithoutCar => new()
    {
        { "ChangeWheels", () => VehiclePhysics.ChangeWheels(null, VehiclePhysics.WheelModelList[0]) },
        { "SetFrontCamber", () => VehiclePhysics.SetFrontCamber(null, 3f) },
        { "SetRearCamber", () => VehiclePhysics.SetRearCamber(null, 3f) },
        { "SetFrontSuspensionDistance", () => VehiclePhysics.SetFrontSuspensionDistance(null, 0.1f) },
        { "SetRearSuspensionDistance", () => VehiclePhysics.SetRearSuspensionDistance(null, 0.1f) },
        { "SetBodyColor", () => VehiclePhysics.SetBodyColor(null, Color.red) },
    };

    [Theory]
    [MemberData(nameof(CallsWithoutCar))]
    public void EachCallWithoutACarLogsAnErrorAndChangesNothing(string call, Action act)
    {
        using var host = TestCars.Host();
        var bystander = TestCars.BareCar(host);
        act();
        Assert.Equal($"VehiclePhysics.{call}: no car found; nothing changed.", Assert.Single(host.Log.TextsAt(LogLevel.Error)));
        // A camber of 0 and a travel of 0.2 are what a bare car starts with. The bystander shows
        // that a null car does not fall back to some other car in the scene.
        Assert.All(bystander.wheels, w => Assert.Equal((0f, 0.2f), (w.camber, w.suspensionDistance)));
        Assert.All(bystander.wheels, w => Assert.Empty(Copies(w)));
    }

    [Fact]
    public void TheWheelListHoldsAtLeast22SetsThatDifferInFaceOrColour()
    {
        using var host = TestCars.Host();
        var list = VehiclePhysics.WheelModelList;
        Assert.True(list.Count >= 22);
        // Designs are compared as a set of style, spokes and rim, so two with the same three
        // values collapse into one entry and the count no longer matches the list.
        var looks = WheelModels.Designs.Select(d => (d.Style, d.Spokes, d.Rim)).ToHashSet();
        Assert.Equal(list.Count, looks.Count);
        Assert.Equal(list.Count, list.Select(t => t.name).Distinct().Count());
        Assert.All(list, t => Assert.True(t.GetComponentsInChildren<MeshRenderer>(true).Length >= 6));
    }
}
