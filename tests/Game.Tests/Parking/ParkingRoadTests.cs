/*
 * Plays one parking level the way a player would, through button clicks and key presses, from the
 * garage to the win and back. The steps run in order on one host and depend on each other: the
 * balance noted in the first is compared in the fourth, and the level opened by the win is looked
 * for in the last.
 */
using Xunit.Abstractions;

namespace Countersteer.Game.Tests;

/// <summary>A parking level on the shipped game, from the build's first scene: the map card, layout 1 driven into its bay, home.</summary>
public class ParkingRoadTests
{
    private const string Grid = "Canvas/Map Screen/Level Grid";
    private readonly ITestOutputHelper _out;

    public ParkingRoadTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void ParkingInTheFirstLayoutPays1000AndOpensTheSecondInTheGrid()
    {
        using var host = ShippedGame.Create();
        var steps = new StepLog(_out.WriteLine);
        // Filled inside the first step, once the garage has loaded, and read again after the win.
        // Comparing with it keeps the test free of whatever balance the profile starts with.
        int before = 0;

        steps.Step("start the build's first scene and open the parking world", () =>
        {
            host.LoadScene(host.Scenes.BuildList[0]);
            ShippedGame.WaitForScene(host, "Garage");
            before = ProfileStore.GetInt(PlayerProfile.Money);
            host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Career");
            host.Step();
            host.Ui().Click("Canvas/Map Screen/Worlds/Parking Card");
            host.Step();
        });
        steps.Step("press the first cell", () =>
        {
            host.Ui().Click(Grid + "/LevelsGrid/cell");
            ShippedGame.WaitForScene(host, "OpenCityParking");
            Assert.True(host.FindByPath("Levels/Layout 1")!.activeInHierarchy);
        });
        steps.Step("drive up the lot and stop in the bay", () =>
        {
            var car = VehiclePhysics.ActiveCar!;
            var keys = host.Input();
            keys.PressKey(KeyCode.UpArrow);
            // Layout 1's bay begins at z 2.8, so braking starts 4.8 short of it and the car rolls
            // the rest of the way. A change to the car's speed or brakes moves the stopping point,
            // which is why it is written to the output before the countdown is checked.
            host.RunUntil(() => car.transform.position.Z > -2f, maxFrames: 1500);
            keys.ReleaseKey(KeyCode.UpArrow).PressKey(KeyCode.DownArrow);
            host.RunUntil(() => car.speed < 2f, maxFrames: 500);
            keys.ReleaseAll();
            _out.WriteLine($"stopped at z = {car.transform.position.Z:F1}");
            Assert.True(host.FindByPath("TorvelCanvas/Counting")!.activeSelf);
        });
        steps.Step("the countdown ends in the win", () =>
        {
            host.RunSeconds(3.1f);
            Assert.True(host.FindByPath("TorvelCanvas/End")!.activeSelf);
            Assert.Equal(before + 1000, ProfileStore.GetInt(PlayerProfile.Money));
            // Level keys count from zero, so "level_locked_1" belongs to the second level, the one
            // that winning layout 1 opens.
            Assert.Equal((1, 1), (ProfileStore.GetInt("level_locked_1"), ProfileStore.GetInt("city_map")));
            Assert.True(host.FindByPath("TorvelCanvas/End/Card/Buttons/Next")!.activeSelf);
        });
        steps.Step("go home and see level 2 open in the parking grid", () =>
        {
            host.Ui().Click("TorvelCanvas/End/Card/Buttons/Garage");
            ShippedGame.WaitForScene(host, "Garage");
            host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Career");
            host.Step();
            Assert.True(host.FindByPath("Canvas/Map Screen/Free Roam/City")!.GetComponent<Button>()!.interactable);
            host.Ui().Click("Canvas/Map Screen/Worlds/Parking Card");
            host.Step();
            var cells = host.FindByPath(Grid + "/LevelsGrid")!.GetComponentsInChildren<LevelCell>();
            // The third cell must still be closed, which shows that the win opened one level and
            // not the whole grid.
            Assert.Equal(new[] { true, true, false }, cells.Take(3).Select(c => c.GetComponent<Button>()!.interactable));
            Assert.Empty(host.Errors());
        });
    }
}
