using System.Collections;
using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// The garage carousel: one car of <see cref="cars"/> shown at a time with its saved wheels, paint, camber and
/// suspension, stepped
/// by the next and previous buttons; stepping onto an owned car selects it, onto one for sale shows the buy panel.
/// </summary>
public class VehicleSelect : Behaviour
{
    private sealed class Shown
    {
        public int index;
    }

    private static readonly HostKey<Shown> s_carIndex = new();

    /// <summary>The cars placed in the garage; the index is the car index of the per-car profile keys.</summary>
    public GameObject?[] cars = Array.Empty<GameObject?>();
    public GameObject? buyPanel;
    public GameObject? bottomPanel;
    /// <summary>The car shown now.</summary>
    public GameObject? instantiatedCar;

    /// <summary>The car shown in the garage; kept across scene loads, 0 when the game starts.</summary>
    public static int carIndex
    {
        get => s_carIndex.GetOrCreate(EngineHost.Current, _ => new Shown()).index;
        set => s_carIndex.GetOrCreate(EngineHost.Current, _ => new Shown()).index = value;
    }

    protected override void OnEnable() => StartCoroutine(InstantiateCars(carIndex));

    protected override void Start()
    {
        int kept = carIndex;
        carIndex = CarProfile.StoredCar(cars.Length);
        // The first show used the index kept from the last visit; show the stored car instead, so the tools
        // that save under carIndex act on the car on the stand.
        if (carIndex != kept) StartCoroutine(InstantiateCars(carIndex));
    }

    public void NextCar()
    {
        if (carIndex + 1 >= cars.Length) return;
        Step(carIndex + 1);
    }

    public void PrevCar()
    {
        if (carIndex - 1 < 0) return;
        Step(carIndex - 1);
    }

    /// <summary>Whether the car of an index is owned.</summary>
    public static bool IsBought(int car) => ProfileStore.GetInt(CarPrefKey.Of(CarPrefKey.IsCarBought, car)) == 1;

    /// <summary>Makes a car the one driven in levels and the one the garage starts on next time.</summary>
    public static void Select(int car)
    {
        ProfileStore.SetInt(PlayerProfile.CarSelectedIndex, car);
        ProfileStore.SetInt(PlayerProfile.SlectedCarId, car);
    }

    private void Step(int index)
    {
        carIndex = index;
        for (int i = 0; i < cars.Length; i++)
            if (i != index) cars[i].Alive()?.SetActive(false);
        bool bought = IsBought(index);
        if (bought) Select(index);
        Required(buyPanel).SetActive(!bought);
        Required(bottomPanel).SetActive(bought);
        StartCoroutine(InstantiateCars(index));
    }

    private IEnumerator InstantiateCars(int index)
    {
        instantiatedCar.Alive()?.SetActive(false);
        var shown = cars[index].Alive()
            ?? throw new MissingReferenceException($"VehicleSelect on '{gameObject.path}': cars[{index}] is not set.");
        instantiatedCar = shown;
        shown.SetActive(true);
        var vehicle = shown.GetComponent<Vehicle>();
        yield return new WaitForSeconds(0.1f);

        VehiclePhysics.ChangeWheels(vehicle, VehiclePhysics.WheelModelList[CarProfile.WheelSet(index)]);
        // Its camber and suspension too, so the car stands here as it will drive in a level.
        CarSetup.ApplyCamberAndSuspension(vehicle, index);
        // The car on the stand now, which after a quick second step is not the one this show began with.
        if (instantiatedCar.Alive()?.GetComponent<ObjectColor>() is { } paint)
            paint.material?.SetColor(Material.BaseColor, CarProfile.Colour(CarPrefKey.Of(CarPrefKey.CarColor, index)));
    }
}
