using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The garage's car panel: the shown car's name and detail, and whether it is owned or its price.</summary>
public class CarInfoPanel : Behaviour
{
    /// <summary>One name per car of the carousel, by car index.</summary>
    public string[] carNames = Array.Empty<string>();
    public string[] carDetails = Array.Empty<string>();
    public Text? nameText;
    public Text? detailText;
    /// <summary>Shown while the car is owned.</summary>
    public GameObject? ownedBadge;
    /// <summary>Shown while the car is for sale.</summary>
    public GameObject? priceTag;

    private int _shown = -1;
    private string _boughtKey = "";
    private int _owned = -1;

    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        int car = VehicleSelect.carIndex;
        if (car != _shown)
        {
            _shown = car;
            _owned = -1;
            _boughtKey = CarPrefKey.Of(CarPrefKey.IsCarBought, car);
            Required(nameText).text = car < carNames.Length ? carNames[car] : "";
            if (detailText.Alive() is { } detail) detail.text = car < carDetails.Length ? carDetails[car] : "";
        }
        int owned = ProfileStore.GetInt(_boughtKey) == 1 ? 1 : 0;
        if (owned == _owned) return;
        _owned = owned;
        Required(ownedBadge).SetActive(owned == 1);
        Required(priceTag).SetActive(owned == 0);
    }
}
