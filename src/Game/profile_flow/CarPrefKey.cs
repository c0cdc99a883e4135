namespace Countersteer.Game;

/// <summary>Per-car keys: a prefix followed by the car's index.</summary>
public static class CarPrefKey
{
    /// <summary>int: 1 = owned.</summary>
    public const string IsCarBought = "is_car_bought_";
    /// <summary>ColorPrefString: body colour.</summary>
    public const string CarColor = "car_color_";
    /// <summary>int: wheel set mounted, an index into the wheel model list.</summary>
    public const string CarWheels = "car_wheels_";
    public const string FrontCamber = "front_camber_";
    public const string RearCamber = "rear_camber_";
    public const string FrontSuspension = "front_suspension_";
    public const string RearSuspension = "rear_suspension_";

    public static string Of(string prefix, int car) => PlayerProfile.Family(prefix, car);
}
