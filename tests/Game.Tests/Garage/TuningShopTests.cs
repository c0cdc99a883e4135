/*
 * Exercises the rims shop and the suspension sliders through the garage screen, then compares
 * three things: the car on show, the button the player sees and the values kept in the profile.
 * Tests seed the profile in the callback given to the garage rig, open a panel with Open and act
 * through clicks or slider values. Browsing, buying and mounting are separate steps in the shop:
 * browsing puts a set on the car, buying writes its lock key, and only a further press stores it
 * as the car's wheels.
 */
namespace Countersteer.Game.Tests;

/// <summary>The rims shop and the suspension sliders of the garage, on the car shown.</summary>
public class TuningShopTests
{
    private const string Rims = "Canvas/Garage Screen/Rims Panel";
    private const string Suspension = "Canvas/Garage Screen/Suspension Panel";

    private static RimsShop Shop(EngineHost host) => host.FindByPath(Rims)!.GetComponent<RimsShop>()!;

    private static (bool shown, string label, bool coin) Button(EngineHost host) =>
        (host.FindByPath(Rims + "/Buy")!.activeSelf, host.FindByPath(Rims + "/Buy/Label")!.GetComponent<Text>()!.text,
         host.FindByPath(Rims + "/Buy/Coin")!.activeSelf);

    private static void Open(EngineHost host, string button)
    {
        host.Ui().Click("Canvas/Garage Screen/Bottom Panel/" + button);
        // The wait lets the panel finish opening before a test clicks or drags inside it.
        host.RunSeconds(2f);
    }

    /// <summary>Browses to a set with the shop's arrows.</summary>
    private static void BrowseTo(EngineHost host, int set)
    {
        // Clicks one set at a time, so the set asked for must lie within the list: at the ends the
        // arrows stop moving and the loop would not finish.
        var shop = Shop(host);
        while (shop.currentWheels < set) host.Ui().Click(Rims + "/Next");
        while (shop.currentWheels > set) host.Ui().Click(Rims + "/Prev");
    }

    /// <summary>
    /// Rows sit on both sides of each step. The label changes between sets 3 and 4 and between 6
    /// and 7, the charge between 10 and 11 and between 20 and 21, so set 4 is labelled 7500 and
    /// charged 5000.
    /// </summary>
    [Theory]
    [InlineData(0, "5000", 5000)]
    [InlineData(3, "5000", 5000)]
    [InlineData(4, "7500", 5000)]
    [InlineData(6, "7500", 5000)]
    [InlineData(7, "10000", 5000)]
    [InlineData(10, "10000", 5000)]
    [InlineData(11, "10000", 7500)]
    [InlineData(20, "10000", 7500)]
    [InlineData(21, "10000", 10000)]
    [InlineData(25, "10000", 10000)]
    public void TheLabelAndTheChargeFollowTheirOwnTables(int set, string label, int price)
    {
        Assert.Equal(label, RimsShop.PriceLabel(set));
        Assert.Equal(price, RimsShop.Price(set));
    }

    /// <summary>
    /// A balance one short of the price is refused and left whole, while an exact one buys and
    /// leaves 0. Set 12 costs 7500, so 8000 leaves 500; set 5 is bought with 5000 because the
    /// charge counts, not its label.
    /// </summary>
    [Theory]
    [InlineData(2, 4999, false, 4999)]
    [InlineData(2, 5000, true, 0)]
    [InlineData(5, 5000, true, 0)]
    [InlineData(12, 8000, true, 500)]
    [InlineData(12, 7499, false, 7499)]
    [InlineData(22, 9999, false, 9999)]
    public void BuyingASetChargesItsTierAndLeavesItToBeMounted(int set, int balance, bool bought, int left)
    {
        // First-run setup goes first so that the balance written after it has the last word.
        using var host = GarageRig.Garage(() => { FirstRunSetup.Run(); ProfileStore.SetInt("money", balance); });
        Open(host, "Rims");
        BrowseTo(host, set);
        // The set is already on the wheels before it is paid for, since browsing alone puts it
        // there.
        Assert.Equal(set, GarageRig.MountedSet(VehiclePhysics.ActiveCar!));
        Assert.Equal((true, RimsShop.PriceLabel(set), true), Button(host));
        host.Ui().Click(Rims + "/Buy");
        Assert.Equal(left, ProfileStore.GetInt("money"));
        Assert.Equal(bought ? 1 : 0, ProfileStore.GetInt($"locked_wheels_{set}"));
        Assert.Equal(!bought, host.FindByPath("Canvas/No Coins Popup")!.activeSelf);
        // Buying leaves the stored wheels at 0; the button turns to SET and loses its coin, ready
        // for the press that mounts.
        Assert.Equal(0, ProfileStore.GetInt("car_wheels_0"));
        if (bought) Assert.Equal((true, "SET", false), Button(host));
    }

    [Fact]
    public void TheShopOpensOnTheMountedSetAndMountsABoughtOneUnderTheShownCar()
    {
        using var host = GarageRig.Garage(() =>
        {
            FirstRunSetup.Run();
            ProfileStore.SetInt("is_car_bought_1", 1);
            ProfileStore.SetInt("slected_car_id", 1);
            ProfileStore.SetInt("car_wheels_1", 3);
            ProfileStore.SetInt("locked_wheels_3", 1);
        });
        Open(host, "Rims");
        var shop = Shop(host);
        Assert.Equal((3, 3), (shop.currentWheels, shop.mountedWheels));
        // The mounted set has nothing to buy or mount, so the button is hidden.
        Assert.False(Button(host).shown);

        // The ends change nothing but refresh the button.
        BrowseTo(host, 0);
        host.Ui().Click(Rims + "/Prev");
        Assert.Equal(0, shop.currentWheels);
        // Set 0 counts as bought although this test unlocks only set 3, and it offers SET because
        // set 3 is still the one mounted.
        Assert.Equal((true, "SET", false), Button(host));
        host.Ui().Click(Rims + "/Buy");
        Assert.Equal(0, ProfileStore.GetInt("car_wheels_1"));
        Assert.False(Button(host).shown);

        // Writing the field jumps to the last set without browsing, which leaves Next with nowhere
        // to go.
        shop.currentWheels = VehiclePhysics.WheelModelList.Count - 1;
        host.Ui().Click(Rims + "/Next");
        Assert.Equal(VehiclePhysics.WheelModelList.Count - 1, shop.currentWheels);
    }

    [Fact]
    public void PrevPutsEachSetOnTheCarOffersABoughtOneToMountAndAtEitherEndDoesNothing()
    {
        using var host = GarageRig.Garage(() =>
        {
            FirstRunSetup.Run();
            ProfileStore.SetInt("car_wheels_0", 3);
            ProfileStore.SetInt("locked_wheels_3", 1);
            ProfileStore.SetInt("locked_wheels_1", 1);
        });
        Open(host, "Rims");
        var car = VehiclePhysics.ActiveCar!;
        // Starting from the mounted set 3, the presses reach 2 (locked, so priced), 1 (unlocked
        // above), 0, and then 0 again because the list does not wrap.
        var expected = new (int set, bool shown, string label)[] { (2, true, "5000"), (1, true, "SET"), (0, true, "SET"), (0, true, "SET") };
        foreach (var (set, shown, label) in expected)
        {
            host.Ui().Click(Rims + "/Prev");
            Assert.Equal(set, Shop(host).currentWheels);
            Assert.Equal(set, GarageRig.MountedSet(car));
            Assert.Equal((shown, label), (Button(host).shown, Button(host).label));
        }
        int last = VehiclePhysics.WheelModelList.Count - 1;
        BrowseTo(host, last);
        host.Ui().Click(Rims + "/Next");
        Assert.Equal(last, Shop(host).currentWheels);
        Assert.Equal(last, GarageRig.MountedSet(car));
        // After browsing the whole list the stored set is still 3, as Buy was not pressed.
        Assert.Equal(3, ProfileStore.GetInt("car_wheels_0"));
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void BackFromTheSuspensionPanelHidesItsSliders()
    {
        using var host = GarageRig.Garage(FirstRunSetup.Run);
        Open(host, "Suspension");
        Assert.True(host.FindByPath(Suspension + "/Front Camber")!.activeInHierarchy);
        host.Ui().Click("Canvas/Garage Screen/Back");
        foreach (var slider in new[] { "Front Camber", "Rear Camber", "Front Suspension", "Rear Suspension" })
            Assert.False(host.FindByPath(Suspension + "/" + slider)!.activeInHierarchy, slider);
    }

    [Fact]
    public void ALockValueOfTwoLeavesTheButtonAsItWasAndAPressMountsTheSet()
    {
        using var host = GarageRig.Garage(() => { FirstRunSetup.Run(); ProfileStore.SetInt("locked_wheels_1", 2); });
        Open(host, "Rims");
        // Set 2 is visited first so that the button holds a known price and coin. Stepping back to
        // set 1, whose lock value is neither 0 nor 1, must then leave both as they are.
        BrowseTo(host, 2);
        Assert.Equal((true, "5000", true), Button(host));
        host.Ui().Click(Rims + "/Prev");
        Assert.Equal((true, "5000", true), Button(host));
        host.Ui().Click(Rims + "/Buy");
        // The press mounts set 1 despite the price still on the button.
        Assert.Equal(1, ProfileStore.GetInt("car_wheels_0"));
        Assert.Equal(1, Shop(host).mountedWheels);
    }

    [Fact]
    public void TheSlidersChangeTheShownCarAndStoreUnderItAZeroSuspensionReachingTheCarAsTheLeastTravel()
    {
        using var host = GarageRig.Garage(() =>
        {
            FirstRunSetup.Run();
            ProfileStore.SetInt("is_car_bought_1", 1);
            ProfileStore.SetInt("slected_car_id", 1);
        });
        Open(host, "Suspension");
        var panel = host.FindByPath(Suspension)!.GetComponent<SuspensionCustomization>()!;
        var car = VehiclePhysics.ActiveCar!;
        Assert.Same(car, panel.currentCar);
        // The slider starts from the shown car's stored value, so opening the panel does not reset
        // the suspension.
        Assert.Equal(0.2f, panel.frontSuspension!.value);

        // Setting a value goes through the panel's own handling, which both changes the car and
        // writes the profile.
        panel.frontSuspension.value = 0f;
        panel.rearSuspension!.value = 0.35f;
        panel.frontCamber!.value = -7f;
        panel.rearCamber!.value = 3f;
        // The order is front camber, rear camber, front suspension, rear suspension. The 0 given
        // to the front reaches the car as 0.05, while the profile keeps the raw 0.
        Assert.Equal((-7f, 3f, 0.05f, 0.35f), GarageRig.SetUp(car));
        Assert.Equal(0f, ProfileStore.GetFloat("front_suspension_1"));
        Assert.Equal(0.35f, ProfileStore.GetFloat("rear_suspension_1"));
        Assert.Equal(-7f, ProfileStore.GetFloat("front_camber_1"));
        Assert.Equal(3f, ProfileStore.GetFloat("rear_camber_1"));
        // Car 0 keeps its 0.2, which shows that the keys follow the index of the shown car.
        Assert.Equal(0.2f, ProfileStore.GetFloat("front_suspension_0"));
    }

    [Fact]
    public void DraggingASliderHoldsTheOrbitCameraAndLetsItGoAtTheEnd()
    {
        using var host = GarageRig.Garage(FirstRunSetup.Run);
        Open(host, "Suspension");
        var orbit = Morvane.OrbitCamera.zt_CameraOrbit.Instance!;
        var slider = Suspension + "/Front Camber";
        var input = host.Input();
        var from = host.Ui().CentreOf(slider);
        input.MoveMouse(from).PressMouse();
        host.Step();
        // The press gets a step of its own before the pointer moves, so the slider has hold of it
        // when the drag begins.
        input.MoveMouse(from + new System.Numerics.Vector2(60f, 0f));
        host.Step();
        // Without this hold the same mouse movement would also turn the camera.
        Assert.False(orbit.CanRotate);
        input.ReleaseMouse();
        host.Step();
        Assert.True(orbit.CanRotate);
        Assert.True(ProfileStore.GetFloat("front_camber_0") > 0f);
    }

    [Fact]
    public void SuspensionVisiblyLiftsTheBodyAndCamberTiltsTheWheels()
    {
        using var host = GarageRig.Garage(FirstRunSetup.Run);
        Open(host, "Suspension");
        var panel = host.FindByPath(Suspension)!.GetComponent<SuspensionCustomization>()!;
        var car = VehiclePhysics.ActiveCar!;
        // Measures the roof's world height, so the test sees the body itself move and not merely a
        // changed setting.
        float Height() => car.transform.Find("Chassis/Body/Roof")!.position.Y;
        panel.frontSuspension!.value = 0f;
        panel.rearSuspension!.value = 0f;
        // The body needs time to settle on its new travel; a height read at once would catch it on
        // the way.
        host.RunSeconds(2f);
        float low = Height();
        panel.frontSuspension.value = 0.4f;
        panel.rearSuspension.value = 0.4f;
        host.RunSeconds(2f);
        Assert.True(Height() - low > 0.12f, $"the roof rose {Height() - low} m");

        panel.frontCamber!.value = -10f;
        host.Step();
        // The inverse car rotation brings the wheel into the car's own space, so a lean of the
        // body does not count as camber. Spin about the axle leaves this vector alone and a tilt
        // of 10 degrees gives it a Y of about 0.17, just over the limit of 0.15.
        var axle = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, System.Numerics.Quaternion.Inverse(car.transform.rotation) * car.wheels[0].model!.rotation);
        Assert.True(MathF.Abs(axle.Y) > 0.15f, $"the front-left axle leans {axle}");
    }
}
