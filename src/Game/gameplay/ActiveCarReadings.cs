using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>The vehicle package's ActiveCar seen through <see cref="IDriftCar"/>; one reused wrapper, no allocation per step.</summary>
internal sealed class ActiveCarReadings : IDriftCar
{
    private CarController? _car;
    private Rigidbody? _body;

    /// <summary>This wrapper over the current ActiveCar, or null when there is none.</summary>
    public IDriftCar? Current()
    {
        var car = VehiclePhysics.ActiveCar.Alive();
        if (car is null) return null;
        if (!ReferenceEquals(car, _car))
        {
            _car = car;
            _body = car.GetComponent<Rigidbody>();
        }
        return this;
    }

    private CarController Car => _car ?? throw new InvalidOperationException("The drift readings were taken before Current() found a car.");

    public float driftAngle => Car.driftAngle;
    public bool isDrifting => Car.isDrifting;
    public float throttleInput => Car.throttleInput;
    public bool collided => Car.collided;
    public void ClearCollision() => Car.ClearCollision();
    public Rigidbody? body => _body.Alive();
}
