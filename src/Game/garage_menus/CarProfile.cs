using System.Globalization;
using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// The profile's car values as the cars and the garage's shops read them. A damaged or foreign profile must not
/// sell a car or a wheel set that does not exist, nor put a value on a car that its physics cannot take: a stored
/// index out of range, or a value that is out of range or not a finite number, reads as if the key were absent,
/// with one warning naming the key.
/// </summary>
public static class CarProfile
{
    /// <summary>The most camber a car takes, degrees either way.</summary>
    public const float MaxCamber = 30f;
    /// <summary>The most suspension travel a car takes; 0 or less is the package's least travel.</summary>
    public const float MaxSuspension = 2f;

    private static readonly HostKey<HashSet<string>> s_warned = new();

    /// <summary>The car the garage starts on ("slected_car_id"), a position among <paramref name="carCount"/> cars.</summary>
    public static int StoredCar(int carCount) => Index(PlayerProfile.SlectedCarId, carCount);

    /// <summary>The wheel set mounted on a car: a position in the wheel model list.</summary>
    public static int WheelSet(int car) => Index(CarPrefKey.Of(CarPrefKey.CarWheels, car), VehiclePhysics.WheelModelList.Count);

    /// <summary>An int under <paramref name="key"/> that must be 0 to <paramref name="count"/> − 1.</summary>
    public static int Index(string key, int count)
    {
        int value = ProfileStore.GetInt(key);
        if (value >= 0 && value < count) return value;
        WarnOnce(key, string.Create(CultureInfo.InvariantCulture, $"{value}, outside 0 to {count - 1}"), "0");
        return 0;
    }

    public static float FrontCamber(int car) => Camber(CarPrefKey.Of(CarPrefKey.FrontCamber, car));
    public static float RearCamber(int car) => Camber(CarPrefKey.Of(CarPrefKey.RearCamber, car));
    public static float FrontSuspension(int car) => Suspension(CarPrefKey.Of(CarPrefKey.FrontSuspension, car));
    public static float RearSuspension(int car) => Suspension(CarPrefKey.Of(CarPrefKey.RearSuspension, car));

    /// <summary>A camber angle, within ±<see cref="MaxCamber"/>.</summary>
    public static float Camber(string key) => Float(key, -MaxCamber, MaxCamber, "outside ±30");

    /// <summary>A suspension distance up to <see cref="MaxSuspension"/>; one of 0 or less stays as stored (the car raises it).</summary>
    public static float Suspension(string key) => Float(key, float.MinValue, MaxSuspension, "above 2");

    /// <summary>A colour under a key; a channel that is not a finite number reads as no colour stored.</summary>
    public static Color Colour(string key)
    {
        var c = ColorPrefString.Read(key);
        if (float.IsFinite(c.r) && float.IsFinite(c.g) && float.IsFinite(c.b) && float.IsFinite(c.a)) return c;
        WarnOnce(key, "a colour that is not a finite number", "no colour");
        return Color.clear;
    }

    private static float Float(string key, float min, float max, string range)
    {
        float value = ProfileStore.GetFloat(key);
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        WarnOnce(key, float.IsFinite(value) ? value.ToString(CultureInfo.InvariantCulture) + ", " + range : "a value that is not a finite number", "0");
        return 0f;
    }

    private static void WarnOnce(string key, string what, string absent)
    {
        var warned = s_warned.GetOrCreate(EngineHost.Current, static _ => new HashSet<string>());
        if (warned.Add(key)) Debug.LogWarning($"Profile key \"{key}\" holds {what}; it is read as absent ({absent}).");
    }
}
