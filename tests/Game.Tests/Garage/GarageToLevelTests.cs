/*
 * Plays one long session in which each step builds on the profile and scene left by the one
 * before, so the order of the steps cannot change. Clicks and drags on the garage's widgets buy
 * car 1, a colour and a rim set and adjust the suspension, with the stored values and the balance
 * checked along the way. The last steps go through the map into a level and compare the driven car
 * with that profile. The chosen colour is carried between steps in a local variable, the rest in
 * ProfileStore.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Countersteer.Game.Tests;

/// <summary>
/// The garage's tools end to end, from the build's first scene: a car bought, painted, given rims, camber and
/// suspension through the garage's widgets, then driven in a career level with all of it on.
/// </summary>
public class GarageToLevelTests
{
    private const string Screen = "Canvas/Garage Screen";
    private readonly ITestOutputHelper _out;

    public GarageToLevelTests(ITestOutputHelper output) => _out = output;

    private static void WaitForScene(EngineHost host, string scene)
    {
        // Gives up after 500 frames, or 10 s at 0.02 s each; the two extra frames let the new
        // scene's objects start before they are used.
        host.RunUntil(() => host.Scenes.activeSceneName == scene, maxFrames: 500);
        host.RunFrames(2);
    }

    private static void Open(EngineHost host, string tool)
    {
        host.Ui().Click(Screen + "/Bottom Panel/" + tool);
        // The wait covers the panel's opening, so that widgets are in place before a click or drag
        // aims at them.
        host.RunSeconds(2.5f);
    }

    private static void Back(EngineHost host)
    {
        host.Ui().Click(Screen + "/Back");
        host.RunSeconds(2.5f);
    }

    [Fact]
    public void ACarBoughtPaintedAndTunedInTheGarageDrivesALevelWithItsColourRimsCamberAndSuspension()
    {
        using var host = GarageRig.Host();
        var steps = new StepLog(_out.WriteLine);
        Color paint = default;
        const int Rims = 2;

        steps.Step("start the build's first scene with savings for a car", () =>
        {
            // The savings are spent in stages: 80000 less 50000 for the car is 30000, less 500 for
            // the paint is 29500, less 5000 for the rims is 24500.
            ProfileStore.SetInt("money", 80000);
            host.LoadScene(host.Scenes.BuildList[0]);
            WaitForScene(host, "Garage");
            host.RunSeconds(0.5f);
        });
        steps.Step("step to car 1 and buy it", () =>
        {
            host.Ui().Click(Screen + "/Car Selection Arrows/Next");
            host.RunSeconds(0.3f);
            host.Ui().Click(Screen + "/BuyCarPanel/Buy");
            Assert.Equal(30000, ProfileStore.GetInt("money"));
            Assert.Equal(1, ProfileStore.GetInt("car_selected_index"));
            Assert.Equal("E36", VehiclePhysics.ActiveCar!.name);
        });
        steps.Step("paint it by dragging over the palette and buy the colour", () =>
        {
            Open(host, "Paint");
            host.RunSeconds(0.5f);
            var picker = host.FindByPath(Screen + "/Paint Panel/Picker")!.GetComponent<ColorPicker>()!;
            var at = picker.startPos + new Vector2(picker.sizeFull * 0.05f, picker.sizeFull * 0.45f);
            var input = host.Input();
            int h = host.Backend.ScreenHeight;
            // The picker's position counts down from the top of the screen and the mouse counts up
            // from the bottom, hence the flip: on a 720 high screen, 200 becomes 520.
            input.MoveMouse(at.X, h - at.Y).PressMouse();
            host.Step();
            input.MoveMouse(at.X + 6f, h - at.Y);
            host.Step();
            input.ReleaseMouse();
            host.Step();
            paint = VehiclePhysics.ActiveCar!.paint!.color;
            Assert.True(paint.r > 0.9f && paint.b < 0.3f, $"the palette's left edge is red to orange, got {paint}");
            host.Ui().Click(Screen + "/Paint Panel/Buy");
            Assert.Equal(29500, ProfileStore.GetInt("money"));
            Assert.Equal(paint, ColorPrefString.Read("car_color_1"));
            Back(host);
        });
        steps.Step("buy a rim set and mount it", () =>
        {
            Open(host, "Rims");
            // Two clicks lead from set 0 to set 2, so the constant serves both as the click count
            // and as the expected set number.
            for (int i = 0; i < Rims; i++) host.Ui().Click(Screen + "/Rims Panel/Next");
            host.Ui().Click(Screen + "/Rims Panel/Buy");
            // The first click on Buy pays and turns the label to SET; the second mounts the set
            // and costs nothing more.
            Assert.Equal("SET", host.FindByPath(Screen + "/Rims Panel/Buy/Label")!.GetComponent<Text>()!.text);
            host.Ui().Click(Screen + "/Rims Panel/Buy");
            Assert.Equal(24500, ProfileStore.GetInt("money"));
            Assert.Equal(Rims, ProfileStore.GetInt("car_wheels_1"));
            Back(host);
        });
        steps.Step("drag the camber and suspension sliders", () =>
        {
            Open(host, "Suspension");
            host.Ui().Drag(Screen + "/Suspension Panel/Front Camber", new Vector2(-90f, 0f));
            host.Ui().Drag(Screen + "/Suspension Panel/Rear Camber", new Vector2(60f, 0f));
            host.Ui().Drag(Screen + "/Suspension Panel/Front Suspension", new Vector2(100f, 0f));
            // A drag of 200 to the left runs into the slider's lower end, so the stored value is
            // exactly 0.
            host.Ui().Drag(Screen + "/Suspension Panel/Rear Suspension", new Vector2(-200f, 0f));
            Assert.True(ProfileStore.GetFloat("front_camber_1") < -1f);
            Assert.True(ProfileStore.GetFloat("rear_camber_1") > 1f);
            Assert.True(ProfileStore.GetFloat("front_suspension_1") > 0.25f);
            Assert.Equal(0f, ProfileStore.GetFloat("rear_suspension_1"));
            Back(host);
        });
        steps.Step("start the first winter level", () =>
        {
            host.Ui().Click(Screen + "/Bottom Panel/Career");
            // A step between clicks lets the screen just opened become active before the next
            // click looks for its widget.
            host.Step();
            host.Ui().Click("Canvas/Map Screen/Worlds/Winter Card");
            host.Step();
            host.Ui().Click("Canvas/Map Screen/Level Grid/LevelsGrid/cell");
            WaitForScene(host, "WinterScene");
        });
        steps.Step("the driven car is car 1 with that colour, rims, camber and suspension", () =>
        {
            var car = VehiclePhysics.ActiveCar!;
            // The level spawns the car from its template, so its name starts with "E36 Garaj",
            // while the garage's car is plain "E36".
            Assert.StartsWith("E36 Garaj", car.name);
            Assert.Equal(paint, car.paint!.color);
            Assert.Equal(Rims, GarageRig.MountedSet(car));
            // Three values reach the wheels as stored, but the stored rear suspension of 0 arrives
            // as 0.05, the least distance seen here.
            Assert.Equal((ProfileStore.GetFloat("front_camber_1"), ProfileStore.GetFloat("rear_camber_1"), ProfileStore.GetFloat("front_suspension_1"), 0.05f),
                GarageRig.SetUp(car));
            Assert.Empty(host.Log.TextsAt(LogLevel.Error));
        });
    }
}
