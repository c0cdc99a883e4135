using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>A car of the package (either kind) serving as the highway's player car.</summary>
public sealed class VehicleHighwayCar : IHighwayCar
{
    public VehicleHighwayCar(Vehicle car) => this.car = car ?? throw new ArgumentNullException(nameof(car));

    public Vehicle car { get; }
    public Transform transform => car.transform;
    public Vector3 position => car.transform.position;
    public Vector3 velocity => car.rigidbody?.velocity ?? Vector3.Zero;
    public Vector3 forward => car.transform.forward;
    public float speed => car.speed;

    public bool controllable
    {
        get => car.controllable;
        set => car.controllable = value;
    }

    /// <summary>
    /// The highway car on an object: a component that is a highway car itself, else the package's car
    /// wrapped; null when the object holds neither.
    /// </summary>
    public static IHighwayCar? On(GameObject go)
    {
        if (go.GetComponent<IHighwayCar>() is { } own) return own;
        return go.GetComponent<Vehicle>() is { } car ? new VehicleHighwayCar(car) : null;
    }
}
