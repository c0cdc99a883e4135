using Countersteer.Engine;

namespace Countersteer.Vehicles;

public static partial class VehiclePhysics
{
    /// <summary>Smallest suspension travel a car takes; shorter settings are raised to it.</summary>
    public const float MinSuspensionDistance = 0.05f;

    /// <summary>The changeable wheel sets; entry i is a wheel-model template.</summary>
    public static IReadOnlyList<GameObject> WheelModelList => World.WheelModels;

    /// <summary>On every wheel: hides the wheel's own model and shows a copy of the template, replacing an earlier copy.</summary>
    public static void ChangeWheels(Vehicle? car, GameObject? wheelModel)
    {
        if (!HasCar(car, nameof(ChangeWheels))) return;
        if (wheelModel is null || !wheelModel)
        {
            Debug.LogError($"VehiclePhysics.{nameof(ChangeWheels)}: no wheel model given for '{car!.gameObject.name}'; nothing changed.");
            return;
        }
        foreach (var wheel in car!.wheels)
            if (wheel is not null && wheel) WheelModelMount.Mount(wheel, wheelModel);
    }

    /// <summary>Camber of the two front wheels, degrees.</summary>
    public static void SetFrontCamber(Vehicle? car, float angle)
    {
        if (!HasCar(car, nameof(SetFrontCamber))) return;
        ForAxle(car!, front: true, w => w.camber = angle);
    }

    /// <summary>Camber of every wheel behind the front axle, degrees.</summary>
    public static void SetRearCamber(Vehicle? car, float angle)
    {
        if (!HasCar(car, nameof(SetRearCamber))) return;
        ForAxle(car!, front: false, w => w.camber = angle);
    }

    /// <summary>Suspension travel of the two front wheels, m; 0 or less becomes <see cref="MinSuspensionDistance"/>.</summary>
    public static void SetFrontSuspensionDistance(Vehicle? car, float distance)
    {
        if (!HasCar(car, nameof(SetFrontSuspensionDistance))) return;
        float d = SuspensionDistance(distance);
        ForAxle(car!, front: true, w => w.suspensionDistance = d);
    }

    /// <summary>Suspension travel of the rear wheels, m; 0 or less becomes <see cref="MinSuspensionDistance"/>.</summary>
    public static void SetRearSuspensionDistance(Vehicle? car, float distance)
    {
        if (!HasCar(car, nameof(SetRearSuspensionDistance))) return;
        float d = SuspensionDistance(distance);
        ForAxle(car!, front: false, w => w.suspensionDistance = d);
    }

    /// <summary>Paints the car's body material.</summary>
    public static void SetBodyColor(Vehicle? car, Color color)
    {
        if (!HasCar(car, nameof(SetBodyColor))) return;
        var paint = car!.paint;
        if (paint is null)
        {
            Debug.LogError($"VehiclePhysics.{nameof(SetBodyColor)}: '{car.gameObject.name}' has no body material; nothing changed.");
            return;
        }
        paint.SetColor(Material.BaseColor, color);
    }

    /// <summary>The body colour; clear when the car has no body material.</summary>
    public static Color GetBodyColor(Vehicle car) => car.paint?.GetColor(Material.BaseColor) ?? Color.clear;

    private static float SuspensionDistance(float distance) => distance <= 0f ? MinSuspensionDistance : distance;

    private static bool HasCar(Vehicle? car, string call)
    {
        if (car is not null && car) return true;
        Debug.LogError($"VehiclePhysics.{call}: no car found; nothing changed.");
        return false;
    }

    private static void ForAxle(Vehicle car, bool front, Action<WheelCollider> change)
    {
        var wheels = car.wheels;
        for (int i = 0; i < wheels.Length; i++)
            if (Vehicle.IsFrontIndex(i) == front && wheels[i] is not null && wheels[i]) change(wheels[i]);
    }
}
