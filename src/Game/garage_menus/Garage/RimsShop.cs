using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// The rims shop: browses the wheel sets on the car shown, buys a set and mounts a bought one on that car.
/// The label and the charge come from two different tables, kept as they are.
/// </summary>
public class RimsShop : Behaviour
{
    public UIController? uiController;
    public GameObject? buyWheelButton;
    public Text? buyWheelButtonText;
    public GameObject? buyWheelCoinIco;
    public GameObject? noCoinsPopup;
    /// <summary>The set browsed: a position in the wheel model list.</summary>
    public int currentWheels;
    /// <summary>The set stored as mounted on the shown car.</summary>
    public int mountedWheels;

    protected override void OnEnable()
    {
        currentWheels = mountedWheels = CarProfile.WheelSet(VehicleSelect.carIndex);
        WheelState();
    }

    /// <summary>The price shown on the button while a set is for sale.</summary>
    public static string PriceLabel(int set) => set <= 3 ? "5000" : set <= 6 ? "7500" : "10000";

    /// <summary>The price charged for a set.</summary>
    public static int Price(int set) => set <= 10 ? 5000 : set <= 20 ? 7500 : 10000;

    public void WheelState()
    {
        int bought = ProfileStore.GetInt(WheelPrefKey.Of(currentWheels));
        if (bought == 0)
        {
            Required(buyWheelButton).SetActive(true);
            Required(buyWheelButtonText).text = PriceLabel(currentWheels);
            Required(buyWheelCoinIco).SetActive(true);
        }
        else if (bought == 1)
        {
            if (currentWheels == mountedWheels)
            {
                Required(buyWheelButton).SetActive(false);
                return;
            }
            Required(buyWheelButton).SetActive(true);
            Required(buyWheelButtonText).text = "SET";
            Required(buyWheelCoinIco).SetActive(false);
        }
    }

    public void NextWheels()
    {
        if (currentWheels + 1 < VehiclePhysics.WheelModelList.Count)
        {
            VehiclePhysics.ChangeWheels(VehiclePhysics.ActiveCar, VehiclePhysics.WheelModelList[currentWheels + 1]);
            currentWheels++;
        }
        WheelState();
    }

    public void PrevWheels()
    {
        if (currentWheels - 1 >= 0)
        {
            VehiclePhysics.ChangeWheels(VehiclePhysics.ActiveCar, VehiclePhysics.WheelModelList[currentWheels - 1]);
            currentWheels--;
        }
        WheelState();
    }

    public void BuyOrMountWheels()
    {
        int bought = ProfileStore.GetInt(WheelPrefKey.Of(currentWheels));
        if (bought != 0)
        {
            ProfileStore.SetInt(CarPrefKey.Of(CarPrefKey.CarWheels, VehicleSelect.carIndex), currentWheels);
            mountedWheels = currentWheels;
        }
        else
        {
            int price = Price(currentWheels);
            if (PlayerMoney.Balance >= price)
            {
                Required(uiController).SetMoney(price, 1);
                ProfileStore.SetInt(WheelPrefKey.Of(currentWheels), 1);
            }
            else Required(noCoinsPopup).SetActive(true);
        }
        WheelState();
    }
}
