using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>What the set-up appliers share: the car lookup and handing a car's saved values to the vehicle package.</summary>
public static class CarSetup
{
    /// <summary>The drivable car on an object, else any other kind of car of the package (the highway car).</summary>
    public static Vehicle? FindAnyCar(GameObject go) => go.GetComponent<CarController>() ?? (Vehicle?)go.GetComponent<HighwayCar>();

    /// <summary>
    /// The material the paint goes on: the one set in data, else the car's own paint, so cars of one template
    /// never share a colour.
    /// </summary>
    public static Material? PaintOf(Material? setInData, Vehicle? car) => setInData ?? car.Alive()?.paint;

    public static void ApplyColor(Material? paint, string key)
    {
        var color = CarProfile.Colour(key);
        paint?.SetColor(Material.BaseColor, color);
    }

    /// <summary>Mounts entry <paramref name="wheelSet"/> of the wheel model list; an index outside the list ends the caller's step.</summary>
    public static void ApplyWheels(Vehicle? car, int wheelSet)
    {
        var list = VehiclePhysics.WheelModelList;
        if ((uint)wheelSet >= (uint)list.Count)
            throw new ArgumentOutOfRangeException(nameof(wheelSet), wheelSet, $"Wheel set {wheelSet} is not in the wheel model list (0 to {list.Count - 1}).");
        VehiclePhysics.ChangeWheels(car, list[wheelSet]);
    }

    /// <summary>Front camber, rear camber, front and rear suspension distance of a car index, in this order.</summary>
    public static void ApplyCamberAndSuspension(Vehicle? car, int carIndex)
    {
        VehiclePhysics.SetFrontCamber(car, CarProfile.FrontCamber(carIndex));
        VehiclePhysics.SetRearCamber(car, CarProfile.RearCamber(carIndex));
        VehiclePhysics.SetFrontSuspensionDistance(car, CarProfile.FrontSuspension(carIndex));
        VehiclePhysics.SetRearSuspensionDistance(car, CarProfile.RearSuspension(carIndex));
    }
}
