using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The garage's arrow keys: left and right step the carousel while no tuning panel is open (Escape is the panels' back key).</summary>
public class GarageKeys : Behaviour
{
    public CustomizationScript? customization;
    public VehicleSelect? carousel;

    protected override void Update()
    {
        if (Required(customization).isTuning) return;
        if (Input.GetKeyDown(KeyCode.RightArrow)) Required(carousel).NextCar();
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) Required(carousel).PrevCar();
    }
}
