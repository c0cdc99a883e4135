using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The garage's keys: Escape closes a tuning panel, the left and right arrows step the carousel.</summary>
public class GarageKeys : Behaviour
{
    public CustomizationScript? customization;
    public VehicleSelect? carousel;

    protected override void Update()
    {
        var panels = Required(customization);
        if (panels.isTuning)
        {
            if (Input.GetKeyDown(KeyCode.Escape)) panels.GoBack();
            return;
        }
        if (Input.GetKeyDown(KeyCode.RightArrow)) Required(carousel).NextCar();
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) Required(carousel).PrevCar();
    }
}
