/*
 * Works the garage of the shipped menu scene by clicks and keys, then checks the car on the stand,
 * the panels and labels, and the stored profile. GarageRig.Garage opens the scene, first running a
 * callback that fills the profile if one is given. VehicleSelect.carIndex follows the car being
 * shown, while the stored car_selected_index stays on an owned car when one for sale is shown.
 * After a step of the carousel the tests let 0.2 s pass before they read the result.
 */
namespace Countersteer.Game.Tests;

/// <summary>The garage's carousel and car purchase in the shipped menu scene.</summary>
public class CarouselTests
{
    private const string Screen = "Canvas/Garage Screen";

    /// <summary>
    /// Takes the parents into account: a panel that is active itself but lies under a hidden screen
    /// counts as not shown. The path must exist, or the test fails here.
    /// </summary>
    private static bool Shown(EngineHost host, string path) => host.FindByPath(path)!.activeInHierarchy;

    private static string Text(EngineHost host, string path) => host.FindByPath(path)!.GetComponent<Text>()!.text;

    private static VehicleSelect Carousel(EngineHost host) => host.FindByPath("Cars")!.GetComponent<VehicleSelect>()!;

    [Fact]
    public void ANewPlayerSeesCarZeroAloneOwnedAsThePlayersCarWithItsEngineOffAndNoDriver()
    {
        using var host = GarageRig.Garage();
        var carousel = Carousel(host);
        Assert.Equal("E30", carousel.instantiatedCar!.name);
        // One entry for each car on the stand, so this also proves that there are two and that
        // only the first is active.
        Assert.Equal(new[] { true, false }, carousel.cars.Select(c => c!.activeSelf));
        var car = VehiclePhysics.ActiveCar!;
        Assert.Same(carousel.instantiatedCar, car.gameObject);
        // The car on the stand is the active car of the physics, yet it must not run, answer to
        // the driver or have a HUD.
        Assert.False(car.engineRunning);
        Assert.False(car.controllable);
        Assert.Null(VehiclePhysics.Hud);
        Assert.Equal(Color.white, car.paint!.color);
        Assert.Equal(0, GarageRig.MountedSet(car));
        Assert.Equal("E30 COUPÉ", Text(host, Screen + "/Car Info/Name"));
        Assert.True(Shown(host, Screen + "/Car Info/Owned"));
        Assert.False(Shown(host, Screen + "/Car Info/Price"));
        Assert.True(Shown(host, Screen + "/Bottom Panel"));
        Assert.False(Shown(host, Screen + "/BuyCarPanel"));
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void TheEndsDoNotWrapAndAStepOntoACarForSaleShowsItsPriceAndKeepsTheSelection()
    {
        using var host = GarageRig.Garage();
        var carousel = Carousel(host);
        // Already at the first car, so a step back must leave index 0 and not wrap to the last.
        host.Ui().Click(Screen + "/Car Selection Arrows/Prev");
        host.RunSeconds(0.2f);
        Assert.Equal(0, VehicleSelect.carIndex);
        Assert.Equal("E30", carousel.instantiatedCar!.name);

        host.Ui().Click(Screen + "/Car Selection Arrows/Next");
        host.RunSeconds(0.2f);
        Assert.Equal(1, VehicleSelect.carIndex);
        Assert.Equal(new[] { false, true }, carousel.cars.Select(c => c!.activeSelf));
        Assert.Equal("E36", VehiclePhysics.ActiveCar!.name);
        Assert.Equal("E36 COUPÉ", Text(host, Screen + "/Car Info/Name"));
        Assert.Equal("Rear-wheel drive  ·  1300 kg", Text(host, Screen + "/Car Info/Detail"));
        Assert.True(Shown(host, Screen + "/Car Info/Price"));
        Assert.False(Shown(host, Screen + "/Car Info/Owned"));
        Assert.True(Shown(host, Screen + "/BuyCarPanel"));
        Assert.False(Shown(host, Screen + "/Bottom Panel"));
        // Looking at a car for sale must not select it, or a level would start with a car the
        // player does not own.
        Assert.Equal(0, ProfileStore.GetInt("car_selected_index"));
        // Asked by HasKey because GetInt gives 0 both for a missing key and for a stored car 0.
        Assert.False(ProfileStore.HasKey("slected_car_id"));

        // The right arrow key at the last car changes nothing; the left one steps back onto the owned car.
        host.Input().PressKey(KeyCode.RightArrow);
        host.Step();
        // The right key is released and the left one pressed before a single step, so that frame
        // sees only the left.
        host.Input().ReleaseKey(KeyCode.RightArrow).PressKey(KeyCode.LeftArrow);
        host.Step();
        host.Input().ReleaseKey(KeyCode.LeftArrow);
        host.RunSeconds(0.2f);
        Assert.Equal(0, VehicleSelect.carIndex);
        Assert.True(Shown(host, Screen + "/Bottom Panel"));
        Assert.False(Shown(host, Screen + "/Car Info/Price"));
        Assert.True(Shown(host, Screen + "/Car Info/Owned"));
        Assert.Equal("E30 COUPÉ", Text(host, Screen + "/Car Info/Name"));
        Assert.Equal("Rear-wheel drive  ·  1180 kg", Text(host, Screen + "/Car Info/Detail"));
        Assert.Equal(0, ProfileStore.GetInt("slected_car_id"));
        // Stepping onto the owned car has now written the key; the value 0 alone could not show
        // that.
        Assert.True(ProfileStore.HasKey("slected_car_id"));
    }

    [Theory]
    [InlineData(49999, false)]
    [InlineData(50000, true)]
    public void BuyingTheShownCarNeedsFiftyThousand(int balance, bool bought)
    {
        // The balance is stored before the scene opens, so the top bar starts from it.
        using var host = GarageRig.Garage(() => ProfileStore.SetInt("money", balance));
        host.Ui().Click(Screen + "/Car Selection Arrows/Next");
        host.RunSeconds(0.2f);
        host.Ui().Click(Screen + "/BuyCarPanel/Buy");
        host.Step();
        Assert.Equal(!bought, Shown(host, "Canvas/No Coins Popup"));
        // The price is 50000: a balance of 50000 passes and leaves 0, while 49999 is refused,
        // stays whole and brings up the popup.
        Assert.Equal(bought ? 0 : balance, ProfileStore.GetInt("money"));
        Assert.Equal(bought ? "0" : balance.ToString(), Text(host, "Canvas/Top Bar/Money/Amount"));
        Assert.Equal(bought ? 1 : 0, ProfileStore.GetInt("is_car_bought_1"));
        // A purchase also selects the car, so both stored indices move to 1 together; a refusal
        // leaves them on car 0.
        Assert.Equal(bought ? 1 : 0, ProfileStore.GetInt("car_selected_index"));
        Assert.Equal(bought ? 1 : 0, ProfileStore.GetInt("slected_car_id"));
        Assert.Equal(!bought, Shown(host, Screen + "/BuyCarPanel"));
        Assert.Equal(bought, Shown(host, Screen + "/Bottom Panel"));
        Assert.Equal(bought, Shown(host, Screen + "/Car Info/Owned"));
    }

    [Fact]
    public void TheRightArrowKeyStepsToTheNextCar()
    {
        using var host = GarageRig.Garage();
        host.Input().PressKey(KeyCode.RightArrow);
        host.Step();
        // Released after one frame, so the time that follows runs without the key held.
        host.Input().ReleaseKey(KeyCode.RightArrow);
        host.RunSeconds(0.2f);
        Assert.Equal(1, VehicleSelect.carIndex);
        Assert.Equal("E36", VehiclePhysics.ActiveCar!.name);
    }

    [Theory]
    [InlineData("Canvas/No Coins Popup")]
    [InlineData("Canvas/Highway Panel")]
    [InlineData("Canvas/Settings Panel")]
    [InlineData("Canvas/Map Screen")]
    public void TheArrowKeysLeaveTheCarouselAloneUnderAPopupOrAnotherScreen(string shown)
    {
        using var host = GarageRig.Garage();
        // Only the map screen matches, and it is opened through the Career button as a player
        // would open it. The popup and the panels are simply activated over the garage.
        if (shown.EndsWith("Screen")) host.Ui().Click(Screen + "/Bottom Panel/Career");
        else host.FindByPath(shown)!.SetActive(true);
        host.Step();
        // Makes sure that the cover is really up, or an index still at 0 would prove nothing about
        // it.
        Assert.True(Shown(host, shown));
        host.Input().PressKey(KeyCode.RightArrow);
        host.Step();
        host.Input().ReleaseKey(KeyCode.RightArrow);
        host.RunSeconds(0.2f);
        Assert.Equal(0, VehicleSelect.carIndex);
    }

    [Fact]
    public void ACarAlreadyOwnedIsNeverChargedAgain()
    {
        // Enough for two cars: one purchase leaves 70000, and a second charge would leave 20000.
        using var host = GarageRig.Garage(() => ProfileStore.SetInt("money", 120000));
        host.Ui().Click(Screen + "/Car Selection Arrows/Next");
        host.RunSeconds(0.2f);
        host.Ui().Click(Screen + "/BuyCarPanel/Buy");
        // Called directly because the buy panel is hidden once the car is owned; BuyCar itself has
        // to refuse a second charge.
        UIController.instance.BuyCar();
        UIController.instance.BuyCar();
        Assert.Equal(70000, ProfileStore.GetInt("money"));
        Assert.Equal("70000", Text(host, "Canvas/Top Bar/Money/Amount"));
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void HighwayIsOfferedOnlyWhileTheCarOnTheStandIsOwned()
    {
        // Exactly the price of the second car, so the purchase at the end goes through.
        using var host = GarageRig.Garage(() => ProfileStore.SetInt("money", 50000));
        Assert.True(Shown(host, Screen + "/Highway"));
        host.Ui().Click(Screen + "/Car Selection Arrows/Next");
        host.RunSeconds(0.2f);
        Assert.False(Shown(host, Screen + "/Highway"));
        host.Ui().Click(Screen + "/Car Selection Arrows/Prev");
        host.RunSeconds(0.2f);
        Assert.True(Shown(host, Screen + "/Highway"));
        host.Ui().Click(Screen + "/Car Selection Arrows/Next");
        // Clicked straight after the step, without the usual 0.2 s, so the purchase must already
        // apply to the car just stepped to.
        host.Ui().Click(Screen + "/BuyCarPanel/Buy");
        host.RunSeconds(0.2f);
        Assert.True(Shown(host, Screen + "/Highway"));
        Assert.Equal(1, ProfileStore.GetInt("car_selected_index"));
    }

    [Fact]
    public void BackInTheGarageTheCarouselStartsOnTheStoredCarWithItsOwnPaintAndSetUp()
    {
        using var host = GarageRig.Garage(() =>
        {
            FirstRunSetup.Run();
            ProfileStore.SetInt("is_car_bought_1", 1);
            ProfileStore.SetInt("slected_car_id", 1);
            // All the values differ from car 0's first-run set-up, so one taken from the wrong car
            // would show.
            GarageRig.SetUpCar(1, new Color(0.1f, 0.6f, 0.2f, 1f), 7, -4f, 2f, 0.3f, 0.1f);
        });
        // The stored slected_car_id of 1 decides which car stands there, and car_selected_index
        // agrees with it.
        Assert.Equal(1, VehicleSelect.carIndex);
        Assert.Equal(1, ProfileStore.GetInt("car_selected_index"));
        var car = VehiclePhysics.ActiveCar!;
        Assert.Equal("E36", car.name);
        Assert.Equal(new Color(0.1f, 0.6f, 0.2f, 1f), car.paint!.color);
        Assert.Equal(7, GarageRig.MountedSet(car));
        Assert.Equal((-4f, 2f, 0.3f, 0.1f), GarageRig.SetUp(car));
        Assert.Equal(new[] { false, true }, Carousel(host).cars.Select(c => c!.activeSelf));
    }

    [Fact]
    public void AKeptCarIndexGivesWayToTheStoredCarAndOnlyThatCarStandsOnTheStand()
    {
        using var host = GarageRig.Host();
        // Car 1 is owned, so its index cannot be turned down merely because the car is for sale.
        // The test stores no slected_car_id, which therefore reads as car 0.
        ProfileStore.SetInt("is_car_bought_1", 1);
        // The index is static and outlives a scene load; setting it here acts as a value kept from
        // an earlier visit.
        VehicleSelect.carIndex = 1;
        host.LoadScene("Garage");
        var carousel = Carousel(host);
        host.RunSeconds(0.2f);
        Assert.Equal(0, VehicleSelect.carIndex);
        Assert.Equal("E30", carousel.instantiatedCar!.name);
        // The car of the kept index must not be left standing beside the stored one.
        Assert.Equal(new[] { true, false }, carousel.cars.Select(c => c!.activeSelf));
    }
}
