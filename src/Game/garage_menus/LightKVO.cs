using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// The one owner of a car's lamps: the brake-light material glows while the car brakes, and the headlights
/// (two light objects and the glow of their material) switch with <see cref="ToggleFrontLights"/>.
/// </summary>
public class LightKVO : Behaviour, IHeadlights
{
    public CarController? car;
    public Material? brakeLight;
    public Material? frontLights;
    /// <summary>The two headlight objects.</summary>
    public GameObject?[] lights = new GameObject?[2];
    /// <summary>Last state set by the toggle; true at first whatever the light objects show.</summary>
    public bool isLightsOn = true;

    bool IHeadlights.headlightsOn => isLightsOn;

    void IHeadlights.ToggleHeadlights() => ToggleFrontLights();

    protected override void FixedUpdate()
    {
        if (car.Alive() is not { } c) return;
        brakeLight?.SetKeyword(Material.EmissionKeyword, c.brakeInput > 0f);
    }

    /// <summary>Flips both headlight objects; the flag and the glow follow the first. Does nothing while one is missing.</summary>
    public void ToggleFrontLights()
    {
        if (lights.Length < 2 || lights[0].Alive() is not { } first || lights[1].Alive() is not { } second) return;
        first.SetActive(!first.activeSelf);
        second.SetActive(!second.activeSelf);
        isLightsOn = first.activeSelf;
        frontLights?.SetKeyword(Material.EmissionKeyword, isLightsOn);
    }
}
