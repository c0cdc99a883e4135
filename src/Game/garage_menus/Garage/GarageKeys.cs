using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The garage's arrow keys: left and right step the carousel while its arrow buttons are shown (no tuning panel
/// open, the garage screen up) and no popup covers them (Escape is the panels' back key).
/// </summary>
public class GarageKeys : Behaviour
{
    public CustomizationScript? customization;
    public VehicleSelect? carousel;
    /// <summary>Popups and windows over the garage: while one shows, the keys leave the carousel alone, as its buttons are out of reach.</summary>
    public GameObject?[] coveredBy = Array.Empty<GameObject?>();

    protected override void Update()
    {
        var script = Required(customization);
        if (script.isTuning || script.carSelectionArrows.Alive()?.activeInHierarchy != true) return;
        foreach (var cover in coveredBy)
            if (cover.Alive()?.activeInHierarchy == true) return;
        if (Input.GetKeyDown(KeyCode.RightArrow)) Required(carousel).NextCar();
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) Required(carousel).PrevCar();
    }
}
