/*
 * Loads a career level and works its headlight and engine buttons by click and by key, comparing
 * the car's state with what the screen shows. Level prepares the profile first and then loads the
 * scene, so the tests start with an active car and a built screen. Key presses are held for one
 * step and released for another, while clicks go straight to the widget.
 */
namespace Countersteer.Game.Tests;

/// <summary>The driving screen's light and start buttons in a shipped career level.</summary>
public class DrivingHudButtonTests
{
    private const string Driving = "UiDriftLevels/Driving";

    private static EngineHost Level()
    {
        var host = GarageRig.Host();
        FirstRunSetup.Run();
        // The level choice must be in the profile before LoadScene; the three frames afterwards
        // let the scene's objects start up.
        ProfileStore.SetInt("FREEROAM", 0);
        ProfileStore.SetInt("current_selected_level", 0);
        host.LoadScene("WinterScene");
        host.RunFrames(3);
        return host;
    }

    private static Color ButtonColor(EngineHost host) => host.FindByPath(Driving + "/Headlights")!.GetComponent<Image>()!.color;

    [Fact]
    public void ADaylightLevelStartsWithLampsFlagAndButtonAllOffAndTheHKeySwitchesThemTogether()
    {
        using var host = Level();
        var lamps = VehiclePhysics.ActiveCar!.GetComponent<LightKVO>()!;
        Assert.False(lamps.isLightsOn);
        // Lamp objects, emission keyword, flag and button colour are separate states, so each is
        // checked to catch one that falls out of step.
        Assert.All(lamps.lights, l => Assert.False(l!.activeSelf));
        Assert.False(lamps.frontLights!.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(VehicleHudButton.LightsOffColor, ButtonColor(host));

        host.Input().PressKey(KeyCode.H);
        host.Step();
        host.Input().ReleaseKey(KeyCode.H);
        host.Step();
        Assert.True(lamps.isLightsOn);
        Assert.All(lamps.lights, l => Assert.True(l!.activeSelf));
        Assert.Equal(new Color(150f / 255f, 1f, 0f, 1f), ButtonColor(host));

        host.Ui().Click(Driving + "/Headlights");
        host.Step();
        Assert.False(lamps.isLightsOn);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1f), ButtonColor(host));
    }

    [Fact]
    public void TheStartButtonStopsTheEngineVanishesAndFadesTheNoticeInThenHidesItButNotThePedals()
    {
        using var host = Level();
        var car = VehiclePhysics.ActiveCar!;
        Assert.True(car.engineRunning);
        var notice = host.FindByPath(Driving + "/Engine Notice")!;
        Assert.False(notice.activeSelf);

        host.Ui().Click(Driving + "/EngineStart");
        Assert.False(car.engineRunning);
        // The button vanishes through its alpha, not by being deactivated, and the E key below
        // still works through it.
        Assert.Equal(0f, host.FindByPath(Driving + "/EngineStart")!.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(notice.activeSelf);
        host.Step();
        Assert.Equal(EngineStateLabel.Off, notice.transform.Find("Label")!.GetComponent<Text>()!.text);
        var alpha = notice.GetComponent<CanvasGroup>()!;
        Assert.InRange(alpha.alpha, 0.001f, 0.2f);
        host.RunSeconds(1f);
        // About 1 s into the fade the alpha is near the middle, which fits a fade of about 2 s; by
        // 2.12 s the notice is hidden.
        Assert.InRange(alpha.alpha, 0.4f, 0.7f);
        host.RunSeconds(1.1f);
        Assert.False(notice.activeSelf);
        // Alpha is left at 1 once the notice is hidden, so the fade has to start again from near
        // zero at the next showing.
        Assert.Equal(1f, alpha.alpha);
        Assert.True(host.FindByPath(Driving + "/Controls/Throttle")!.activeInHierarchy);

        // The E key goes through the same button: the engine starts and the notice shows again.
        host.Input().PressKey(KeyCode.E);
        host.Step();
        host.Input().ReleaseKey(KeyCode.E);
        host.Step();
        Assert.True(car.engineRunning);
        Assert.True(notice.activeSelf);
        Assert.Equal(EngineStateLabel.On, notice.transform.Find("Label")!.GetComponent<Text>()!.text);
    }
}
