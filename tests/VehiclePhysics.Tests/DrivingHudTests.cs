/*
 * Drives a car through the HUD by mouse, keyboard and direct button presses, and checks what
 * reaches the CarController. Setup builds the ground, a registered player car with a headlight
 * component and the HUD, then steps once before a test sends input. Tests hold or release keys and
 * buttons, let the host run, and read the car's inputs, engine, lights and HUD texts.
 * DriverInputHold components stand for screens that block the driver, and CountingStartButton
 * shows that a subclass can wrap the press action.
 */
using Countersteer.Engine;

namespace Countersteer.Vehicles.Tests;

/// <summary>A start button whose press hook does its own thing, as the game's changed button does.</summary>
public sealed class CountingStartButton : HudButton
{
    public int presses;

    protected override void OnPress()
    {
        // Counts first, then runs the built-in action for the button's type. Without the second
        // call a press would be counted but the engine would not switch.
        presses++;
        RunPackageAction();
    }
}

public class DrivingHudTests
{
    /// <summary>A car's light owner as the package sees it: the light button and the H key switch it.</summary>
    private sealed class Lamps : Behaviour, IHeadlights
    {
        public bool headlightsOn { get; private set; }

        public void ToggleHeadlights() => headlightsOn = !headlightsOn;
    }

    /// <summary>
    /// The host is handed back undisposed, so each test must take it into a using variable of its
    /// own.
    /// </summary>
    private static (EngineHost host, CarController car, DrivingHud hud) Setup()
    {
        var host = TestCars.Host();
        TestCars.Ground();
        var car = TestCars.BareCar(host);
        VehiclePhysics.RegisterPlayerCar(car);
        car.gameObject.AddComponent<Lamps>();
        var hud = new GameObject("Driving HUD").AddComponent<DrivingHud>();
        host.Step();
        return (host, car, hud);
    }

    [Fact]
    public void OnScreenButtonsHeldWithTheMouseDriveTheCar()
    {
        var (host, car, _) = Setup();
        using var _h = host;
        var input = host.Input();
        input.MoveMouse(host.Ui().CentreOf("Driving HUD/Controls/Throttle")).PressMouse(0);
        host.RunSeconds(1f);
        // The button is held for a full second because the input is read as an exact 1, its upper
        // bound, and the car needs time to pick up speed.
        Assert.Equal(1f, car.throttleInput);
        Assert.True(car.speed > 5f);

        input.ReleaseMouse(0);
        host.Step();
        input.MoveMouse(host.Ui().CentreOf("Driving HUD/Controls/SteerLeft")).PressMouse(0);
        host.RunSeconds(1f);
        Assert.Equal((0f, -1f), (car.throttleInput, car.steerInput));
        input.ReleaseMouse(0);
        host.RunSeconds(1f);
        Assert.Equal(0f, car.steerInput);
        // The speed text is the rounded whole number, not a truncated one: 41.6 shows as 42.
        Assert.Equal(((int)MathF.Round(car.speed)).ToString(), VehiclePhysics.Hud!.speedText!.text);
        Assert.Equal(car.gear.ToString(), VehiclePhysics.Hud!.gearText!.text);
    }

    [Fact]
    public void TheKeyboardSteersDrivesAndSwitchesEngineAndLights()
    {
        var (host, car, _) = Setup();
        using var _h = host;
        var input = host.Input();
        input.PressKey(KeyCode.D).PressKey(KeyCode.UpArrow).PressKey(KeyCode.Space);
        host.RunSeconds(1f);
        Assert.Equal((1f, 1f, 1f), (car.steerInput, car.throttleInput, car.handbrakeInput));
        input.ReleaseAll().PressKey(KeyCode.S);
        host.RunSeconds(0.5f);
        Assert.Equal((0f, 0f, 1f), (car.steerInput, car.throttleInput, car.brakeInput));

        input.ReleaseAll().PressKey(KeyCode.E);
        host.Step();
        // E is let go before H goes down, and each key gets a step of its own. The engine was
        // running, so one press of E leaves it off.
        input.ReleaseKey(KeyCode.E).PressKey(KeyCode.H);
        host.Step();
        Assert.False(car.engineRunning);
        Assert.True(car.GetComponent<Lamps>()!.headlightsOn);
    }

    [Fact]
    public void WhileAHoldingScreenShowsNoKeyReachesTheCarAndOnceItHidesTheyDoAgain()
    {
        var (host, car, _) = Setup();
        using var _h = host;
        var input = host.Input();
        input.PressKey(KeyCode.UpArrow).PressKey(KeyCode.D);
        host.RunSeconds(1f);
        Assert.Equal((1f, 1f), (car.steerInput, car.throttleInput));

        // Two screens hold it; hiding one leaves the other holding.
        var endScreen = new GameObject("End screen");
        // The hold comes from the component being active in the scene, so hiding its object or
        // destroying it both lift it.
        endScreen.AddComponent<DriverInputHold>();
        var question = new GameObject("Question");
        question.AddComponent<DriverInputHold>();
        host.RunSeconds(0.5f);
        // Tapped while both screens hold the car, so the engine must stay on and the lights off.
        // The arrow key and D remain pressed throughout.
        input.Tap(KeyCode.E).Tap(KeyCode.H);
        question.SetActive(false);
        host.RunSeconds(0.5f);
        Assert.Equal((0f, 0f, 0f), (car.steerInput, car.throttleInput, car.brakeInput));
        Assert.True(car.engineRunning);
        Assert.False(car.GetComponent<Lamps>()!.headlightsOn);

        // The last hold goes. The two keys were never released, so their input returns without a
        // fresh press.
        EngineObject.Destroy(endScreen);
        host.RunSeconds(1f);
        Assert.Equal((1f, 1f), (car.steerInput, car.throttleInput));
    }

    [Fact]
    public void ADerivedButtonReplacesThePressActionForClicksAndKeys()
    {
        var (host, car, hud) = Setup();
        using var _h = host;
        var start = new GameObject("Start");
        start.transform.SetParent(hud.transform, false);
        start.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(80, 80);
        start.AddComponent<Image>();
        var button = start.AddComponent<CountingStartButton>();
        button.buttonType = HudButtonType.EngineStart;
        // Replaces the HUD's button list, which is how the E key below finds this button and
        // raises the same counter as the click.
        hud.buttons = new HudButton[] { button };

        host.Ui().Click("Driving HUD/Start");
        Assert.Equal(1, button.presses);
        // The car starts with its engine running, so the first press turns it off and the button
        // takes its off colour; the key press then turns it on again.
        Assert.False(car.engineRunning);
        Assert.Equal(button.offColor, start.GetComponent<Image>()!.color);

        host.Input().PressKey(KeyCode.E);
        host.Step();
        Assert.Equal(2, button.presses);
        Assert.True(car.engineRunning);

        EngineObject.Destroy(car.gameObject);
        host.Step();
        button.Press();
        // With the car destroyed, Press stops before OnPress, so the count stays at 2.
        Assert.Equal(2, button.presses);
    }
}
