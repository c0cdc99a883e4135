using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// A button of the driving screen. Steering and pedal buttons act while a pointer (the mouse is finger 0)
/// holds them; the engine and headlight buttons act on a click through <see cref="OnPress"/>, which a
/// derived button may replace. The colour is refreshed when the button is enabled and after every press.
/// </summary>
public class HudButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public HudButtonType buttonType;
    /// <summary>The image whose colour shows the state; the object's own image when not set.</summary>
    public Image? image;
    public Color idleColor = new(0.08f, 0.09f, 0.11f, 0.5f);
    public Color heldColor = new(1f, 0.55f, 0.1f, 0.8f);
    public Color onColor = new(0.2f, 0.62f, 0.25f, 0.85f);
    public Color offColor = new(0.72f, 0.18f, 0.15f, 0.85f);

    private readonly List<int> _pointers = new(2);

    /// <summary>A steering or pedal button that is acted on while held.</summary>
    public bool isHoldType => buttonType is HudButtonType.SteerLeft or HudButtonType.SteerRight
        or HudButtonType.Throttle or HudButtonType.Brake or HudButtonType.Handbrake;

    /// <summary>True while at least one pointer holds the button.</summary>
    public bool isHeld => _pointers.Count > 0;

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void OnEnable() => RefreshColor();

    protected override void OnDisable() => _pointers.Clear();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!isHoldType) return;
        if (!_pointers.Contains(eventData.pointerId)) _pointers.Add(eventData.pointerId);
        RefreshColor();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_pointers.Remove(eventData.pointerId)) return;
        RefreshColor();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isHoldType) Press();
    }

    /// <summary>Runs the button's action while there is an ActiveCar, then refreshes the colour.</summary>
    public void Press()
    {
        if (VehiclePhysics.ActiveCar is null) return;
        OnPress();
        RefreshColor();
    }

    /// <summary>Shows the current state again (the screen calls this when the ActiveCar changes).</summary>
    public void Refresh() => RefreshColor();

    /// <summary>The press hook: the package's own action unless a derived button replaces it.</summary>
    protected virtual void OnPress() => RunPackageAction();

    /// <summary>The package's action for the button's type.</summary>
    protected void RunPackageAction()
    {
        var car = VehiclePhysics.ActiveCar;
        if (car is null) return;
        switch (buttonType)
        {
            case HudButtonType.EngineStart:
                car.ToggleEngine();
                break;
            case HudButtonType.Headlights:
                car.GetComponent<IHeadlights>()?.ToggleHeadlights();
                break;
        }
    }

    /// <summary>Shows the state in the image's colour: held or not, engine or lights on or off.</summary>
    protected virtual void RefreshColor()
    {
        if (image is null || !image) return;
        var car = VehiclePhysics.ActiveCar;
        image.color = buttonType switch
        {
            HudButtonType.EngineStart => car is not null && car.engineRunning ? onColor : offColor,
            HudButtonType.Headlights => car?.GetComponent<IHeadlights>() is { headlightsOn: true } ? onColor : idleColor,
            _ => isHeld ? heldColor : idleColor,
        };
    }
}
