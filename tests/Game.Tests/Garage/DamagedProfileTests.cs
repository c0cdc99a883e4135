/*
 * Writes one bad value into a first-run profile, then opens the garage or spawns a car and checks
 * that the defaults are in use. Store picks the writer from the value's runtime type, and Finite
 * gathers the numbers a bad value could have spoiled. The garage test also walks through the car
 * arrows, the rims shop and the suspension panel, since each could read the bad key again. In both
 * tests the value must be stored after FirstRunSetup.Run and before the scene or car is loaded.
 */
namespace Countersteer.Game.Tests;

/// <summary>
/// A damaged or foreign profile in the garage and on the car: a stored car or wheel set that does not exist, or a
/// set-up value that is not a finite number or out of range, reads as if its key were absent, with one warning.
/// </summary>
public class DamagedProfileTests
{
    private const string Screen = "Canvas/Garage Screen";

    private static void Store(string key, object value)
    {
        // The text "NaN" in the data is only a marker: it reaches the default arm, which writes a
        // colour whose red is not a number.
        switch (value)
        {
            case int i: ProfileStore.SetInt(key, i); break;
            case float f: ProfileStore.SetFloat(key, f); break;
            default: ColorPrefString.Write(key, new Color(float.NaN, 0.5f, 0.5f, 1f)); break;
        }
    }

    private static bool Finite(Vehicle car)
    {
        var (fc, rc, fs, rs) = GarageRig.SetUp(car);
        var p = car.paint!.color;
        // The car's height is included because a suspension distance that is not finite could
        // spread through the physics into its position.
        return new[] { fc, rc, fs, rs, p.r, p.g, p.b, p.a, car.transform.position.Y }.All(float.IsFinite);
    }

    /// <summary>
    /// The indices miss on both sides, below zero and past the end, while 1e9 is a finite camber
    /// that only a range check can reject.
    /// </summary>
    public static TheoryData<string, object> Damaged => new()
    {
        { "slected_car_id", 5 },
        { "slected_car_id", -1 },
        { "car_wheels_0", 99 },
        { "car_wheels_0", -1 },
        { "front_suspension_0", float.NaN },
        { "rear_suspension_0", float.PositiveInfinity },
        { "front_camber_0", float.NaN },
        { "rear_camber_0", 1e9f },
        { "car_color_0", "NaN" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void TheGarageReadsTheValueAsAbsentWarnsOnceAndSellsNothingThatDoesNotExist(string key, object value)
    {
        using var host = GarageRig.Garage(() =>
        {
            FirstRunSetup.Run();
            ProfileStore.SetInt("money", 60000);
            Store(key, value);
        });
        var car = VehiclePhysics.ActiveCar!;
        Assert.Equal((0, "E30"), (VehicleSelect.carIndex, car.name));
        Assert.Equal(0, ProfileStore.GetInt("car_selected_index"));
        Assert.Equal(0, GarageRig.MountedSet(car));

        // The left arrow at car 0 puts nothing on sale; the rims shop opens on the mounted set, which is owned.
        host.Ui().Click(Screen + "/Car Selection Arrows/Prev");
        host.RunSeconds(0.2f);
        Assert.Equal(0, VehicleSelect.carIndex);
        Assert.False(host.FindByPath(Screen + "/BuyCarPanel")!.activeSelf);
        host.Ui().Click(Screen + "/Bottom Panel/Rims");
        host.RunSeconds(2f);
        Assert.Equal(0, host.FindByPath(Screen + "/Rims Panel")!.GetComponent<RimsShop>()!.currentWheels);
        Assert.False(host.FindByPath(Screen + "/Rims Panel/Buy")!.activeSelf);
        host.Ui().Click(Screen + "/Back");
        host.Ui().Click(Screen + "/Bottom Panel/Suspension");
        host.RunSeconds(2f);
        var panel = host.FindByPath(Screen + "/Suspension Panel")!.GetComponent<SuspensionCustomization>()!;
        // The sliders are checked apart from the car, as a NaN could reach a widget even when the
        // wheels hold good values.
        Assert.All(new[] { panel.frontCamber!, panel.rearCamber!, panel.frontSuspension!, panel.rearSuspension! }, s => Assert.True(float.IsFinite(s.value)));

        host.RunSeconds(1f);
        Assert.True(Finite(car), $"the car holds {GarageRig.SetUp(car)}, paint {car.paint!.color}");
        Assert.Equal(60000, ProfileStore.GetInt("money"));
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
        // Exactly one warning may name the key, even though several panels have opened since the
        // load; the quotes stop a longer key from matching.
        Assert.Single(host.Log.TextsAt(LogLevel.Warning), w => w.Contains($"\"{key}\""));
    }

    /// <summary>
    /// The selected car's key is left out here because Spawn names its template itself and does not
    /// go by the profile's selection.
    /// </summary>
    public static TheoryData<string, object> DamagedSetUp => new()
    {
        { "car_wheels_0", 99 },
        { "front_suspension_0", float.NaN },
        { "rear_suspension_0", float.NegativeInfinity },
        { "front_camber_0", float.PositiveInfinity },
        { "car_color_0", "NaN" },
    };

    [Theory]
    [MemberData(nameof(DamagedSetUp))]
    public void TheDrivenCarTakesTheAbsentValueAndStandsOnItsWheels(string key, object value)
    {
        using var host = GarageRig.Host();
        FirstRunSetup.Run();
        Store(key, value);
        var car = GarageRig.Spawn();
        host.RunSeconds(1f);
        Assert.True(Finite(car), $"the car holds {GarageRig.SetUp(car)}, paint {car.paint!.color}");
        Assert.Equal(0, GarageRig.MountedSet(car));
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
        Assert.Single(host.Log.TextsAt(LogLevel.Warning), w => w.Contains($"\"{key}\""));
    }
}
