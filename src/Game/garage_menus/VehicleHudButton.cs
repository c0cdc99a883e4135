using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// The driving screen's button as the game changes it: the headlights go through the car's <see cref="LightKVO"/>
/// and show its state in two fixed colours; the start button, after the engine action, hides itself and fades
/// <see cref="controllerButtons"/> in over 2 s, deactivating it at the end. Other types keep the package's action.
/// </summary>
public class VehicleHudButton : HudButton
{
    public static readonly Color LightsOnColor = new(0.5882353f, 1f, 0f, 1f);
    public static readonly Color LightsOffColor = new(0.25f, 0.25f, 0.25f, 1f);

    /// <summary>The group the start button fades in and then hides (a notice, never the driving controls).</summary>
    public CanvasGroup? controllerButtons;

    protected override void OnPress()
    {
        switch (buttonType)
        {
            case HudButtonType.EngineStart:
                RunPackageAction();
                if (controllerButtons.Alive() is not { } group) return;
                var own = GetComponent<Button>();
                if (own is not null) own.interactable = false;
                var ownGroup = GetComponent<CanvasGroup>();
                if (ownGroup is not null) ownGroup.alpha = 0f;
                // A notice hidden by an earlier fade comes back for this one.
                group.gameObject.SetActive(true);
                StartCoroutine(KVOUtils.FadeCGAlpha(group, 0f, 1f, 2f, true));
                break;
            case HudButtonType.Headlights:
                CarLamps()?.ToggleFrontLights();
                break;
            default:
                RunPackageAction();
                break;
        }
    }

    protected override void RefreshColor()
    {
        if (buttonType != HudButtonType.Headlights)
        {
            base.RefreshColor();
            return;
        }
        if (image.Alive() is not { } img || CarLamps() is not { } lamps) return;
        img.color = lamps.isLightsOn ? LightsOnColor : LightsOffColor;
    }

    private static LightKVO? CarLamps() => VehiclePhysics.ActiveCar?.GetComponent<LightKVO>();
}
