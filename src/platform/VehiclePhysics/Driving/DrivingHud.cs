using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// The driving screen: speed and gear, the on-screen driving buttons, and the keyboard (arrows or WASD to
/// steer and drive, Space for the handbrake, E for the engine, H for the headlights). It drives the
/// ActiveCar. Without widgets from scene data it builds its own canvas when it wakes.
/// </summary>
public sealed class DrivingHud : Behaviour
{
    public Text? speedText;
    public Text? gearText;
    /// <summary>The on-screen steering and pedal buttons, faded and hidden as a group.</summary>
    public CanvasGroup? controls;
    public HudButton[] buttons = Array.Empty<HudButton>();
    public HudDisplay display = HudDisplay.Full;
    public bool keyboard = true;

    private const int GearlessDrive = int.MaxValue;

    private Vehicle? _shownCar;
    private int _shownSpeed = -1;
    private int _shownGear = int.MinValue;

    public void SetDisplay(HudDisplay mode)
    {
        display = mode;
        if (controls is not null && controls) controls.gameObject.SetActive(mode == HudDisplay.Full);
    }

    protected override void Awake()
    {
        if (speedText is null) DrivingHudLayout.Build(this);
        if (buttons.Length == 0) buttons = GetComponentsInChildren<HudButton>(true);
        SetDisplay(display);
    }

    protected override void OnEnable() => VehicleWorld.Of(EngineHost.Current).SetHud(this);

    protected override void OnDisable() => VehicleWorld.Of(EngineHost.Current).ClearHud(this);

    protected override void Update()
    {
        var car = VehiclePhysics.ActiveCar;
        if (!ReferenceEquals(car, _shownCar))
        {
            _shownCar = car;
            RefreshButtons();
        }
        float steer = 0f, throttle = 0f, brake = 0f;
        bool handbrake = false;
        if (VehicleWorld.Of(EngineHost.Current).driverInputHeld)
        {
            // A screen over the driving: no pedals, steering or switches reach the car.
            car?.SetDriverInput(0f, 0f, 0f, false);
            ShowReadings(car);
            return;
        }
        foreach (var b in buttons)
        {
            if (b is null || !b.isHeld) continue;
            switch (b.buttonType)
            {
                case HudButtonType.SteerLeft: steer -= 1f; break;
                case HudButtonType.SteerRight: steer += 1f; break;
                case HudButtonType.Throttle: throttle = 1f; break;
                case HudButtonType.Brake: brake = 1f; break;
                case HudButtonType.Handbrake: handbrake = true; break;
            }
        }
        if (keyboard)
        {
            steer += Input.GetAxisRaw("Horizontal");
            float pedal = Input.GetAxisRaw("Vertical");
            if (pedal > 0f) throttle = MathF.Max(throttle, pedal);
            if (pedal < 0f) brake = MathF.Max(brake, -pedal);
            handbrake |= Input.GetKey(KeyCode.Space);
            if (Input.GetKeyDown(KeyCode.E)) PressType(HudButtonType.EngineStart);
            if (Input.GetKeyDown(KeyCode.H)) PressType(HudButtonType.Headlights);
        }
        car?.SetDriverInput(Math.Clamp(steer, -1f, 1f), throttle, brake, handbrake);
        ShowReadings(car);
    }

    /// <summary>A key presses its button, so a replaced press hook (and the button's colour) applies to the key too.</summary>
    private void PressType(HudButtonType type)
    {
        foreach (var b in buttons)
        {
            if (b is not null && b.buttonType == type && b.isActiveAndEnabled)
            {
                b.Press();
                return;
            }
        }
    }

    /// <summary>Shows every button's state again, after something other than a press changed it.</summary>
    public void RefreshButtons()
    {
        foreach (var b in buttons)
            if (b is not null && b) b.Refresh();
    }

    private void ShowReadings(Vehicle? car)
    {
        int kmh = car is null ? 0 : (int)MathF.Round(car.speed);
        int gear = car?.gear ?? 0;
        bool gearbox = car?.hasGearbox ?? true;
        if (speedText is not null && kmh != _shownSpeed)
        {
            _shownSpeed = kmh;
            speedText.SetText($"{kmh}");
        }
        // A car without a gearbox shows its direction, drive or reverse, and no gear number.
        int shown = gearbox ? gear : gear < 0 ? -1 : GearlessDrive;
        if (gearText is not null && shown != _shownGear)
        {
            _shownGear = shown;
            if (shown == GearlessDrive) gearText.text = "D";
            else if (shown > 0) gearText.SetText($"{shown}");
            else gearText.text = shown < 0 ? "R" : "N";
        }
    }
}
