using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// At its first frame gives the highway's car (the package's second kind only) the set-up stored under six
/// keys without a car index: colour, a wheel model from its own list, cambers and suspension distances.
/// </summary>
public class CarCustomizationTraffic : Behaviour
{
    /// <summary>The body material that takes the colour; the car's own paint when not set.</summary>
    public Material? m_CarColorMaterial;
    /// <summary>This car's own wheel models, indexed by "car_wheels".</summary>
    public GameObject[] wheels = Array.Empty<GameObject>();

    protected override void Start()
    {
        var car = GetComponent<HighwayCar>();
        CarSetup.ApplyColor(CarSetup.PaintOf(m_CarColorMaterial, car), PlayerProfile.HighwayCarColor);

        if (wheels.Length == 0)
            throw new ArgumentOutOfRangeException(nameof(wheels), $"CarCustomizationTraffic on '{gameObject.path}' has no wheel models.");
        int w = CarProfile.Index(PlayerProfile.HighwayCarWheels, wheels.Length);
        if (car is not null) MountWheels(car, wheels[w]);

        VehiclePhysics.SetFrontCamber(car, CarProfile.Camber(PlayerProfile.HighwayFrontCamber));
        VehiclePhysics.SetRearCamber(car, CarProfile.Camber(PlayerProfile.HighwayRearCamber));
        VehiclePhysics.SetFrontSuspensionDistance(car, CarProfile.Suspension(PlayerProfile.HighwayFrontDistance));
        VehiclePhysics.SetRearSuspensionDistance(car, CarProfile.Suspension(PlayerProfile.HighwayRearDistance));
    }

    private static void MountWheels(HighwayCar car, GameObject template)
    {
        foreach (var wheel in car.wheels)
        {
            if (wheel.Alive()?.model.Alive() is not { } model) continue;
            if (model.GetComponent<MeshRenderer>() is { } own) own.enabled = false;
            for (int i = 0; i < model.childCount; i++) model.GetChild(i).gameObject.SetActive(false);
            var copy = Instantiate(template, model.position, model.rotation, model);
            // The wheels on the car's right are mirrored; the side is taken in the car's frame, as the
            // model itself sits at the centre of its wheel.
            if (car.transform.InverseTransformPoint(model.position).X > 0f)
            {
                var s = copy.transform.localScale;
                copy.transform.localScale = new System.Numerics.Vector3(-s.X, s.Y, s.Z);
            }
        }
    }
}
