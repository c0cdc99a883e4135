using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// Buttons that act on the car driven (the highway's), so they show only while the car on the stand is owned,
/// which then is that car, and no tuning panel is open.
/// </summary>
public class OwnedCarOnly : Behaviour
{
    public GameObject?[] shownWhileOwned = Array.Empty<GameObject?>();
    public CustomizationScript? customization;

    private int _car = -1;
    private string _boughtKey = "";

    protected override void LateUpdate()
    {
        int car = VehicleSelect.carIndex;
        if (car != _car)
        {
            _car = car;
            _boughtKey = CarPrefKey.Of(CarPrefKey.IsCarBought, car);
        }
        bool show = ProfileStore.GetInt(_boughtKey) == 1 && !Required(customization).isTuning;
        foreach (var button in shownWhileOwned)
            if (button.Alive() is { } b && b.activeSelf != show) b.SetActive(show);
    }
}
