using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// A car's lamps: the brake-light material glows while the brake is pressed, and the headlights
/// (their objects and the glow of their material) switch on and off.
/// </summary>
public sealed class CarLights : Behaviour
{
    public CarController? car;
    public Material? brakeLightMaterial;
    public Material? headlightMaterial;
    /// <summary>Objects shown while the headlights are on (beams, lamp glow).</summary>
    public GameObject[] headlights = Array.Empty<GameObject>();

    /// <summary>Whether the headlights are on.</summary>
    public bool headlightsOn { get; private set; }

    protected override void Awake()
    {
        car ??= GetComponent<CarController>();
        headlightsOn = headlights.Length > 0 && headlights[0] is not null && headlights[0].activeSelf;
        headlightMaterial?.SetKeyword(Material.EmissionKeyword, headlightsOn);
    }

    protected override void FixedUpdate()
    {
        if (car is null || !car || brakeLightMaterial is null) return;
        brakeLightMaterial.SetKeyword(Material.EmissionKeyword, car.brakeInput > 0f);
    }

    public void ToggleHeadlights() => SetHeadlights(!headlightsOn);

    public void SetHeadlights(bool on)
    {
        headlightsOn = on;
        foreach (var h in headlights)
            if (h is not null && h) h.SetActive(on);
        headlightMaterial?.SetKeyword(Material.EmissionKeyword, on);
    }
}
