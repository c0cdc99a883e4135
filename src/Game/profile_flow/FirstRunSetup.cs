using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>The values a new profile starts with, written by the menu on its first start.</summary>
public static class FirstRunSetup
{
    public const int StartingMoney = 5000;
    public const int CarsWithDefaults = 10;
    public const float StartingSuspension = 0.2f;

    /// <summary>True while "FirstRun" reads 3 or less (absent included).</summary>
    public static bool IsDue() => ProfileStore.GetInt(PlayerProfile.FirstRun) <= 3;

    /// <summary>
    /// Car 0 and wheel set 0 owned, 5000 money when the key is absent, cars 0–9 white with suspension 0.2
    /// front and rear, then "FirstRun" = 4. Overwrites the colour and suspension of cars 0–9 whenever it runs.
    /// </summary>
    public static void Run()
    {
        ProfileStore.SetInt(WheelPrefKey.Of(0), 1);
        if (!ProfileStore.HasKey(PlayerProfile.Money)) ProfileStore.SetInt(PlayerProfile.Money, StartingMoney);
        ProfileStore.SetInt(CarPrefKey.Of(CarPrefKey.IsCarBought, 0), 1);
        for (int car = 0; car < CarsWithDefaults; car++)
        {
            ColorPrefString.Write(CarPrefKey.Of(CarPrefKey.CarColor, car), Color.white);
            ProfileStore.SetFloat(CarPrefKey.Of(CarPrefKey.FrontSuspension, car), StartingSuspension);
            ProfileStore.SetFloat(CarPrefKey.Of(CarPrefKey.RearSuspension, car), StartingSuspension);
        }
        ProfileStore.SetInt(PlayerProfile.FirstRun, PlayerProfile.FirstRunDone);
    }
}
