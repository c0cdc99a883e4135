/*
 * Plays free roam from end to end on game content: loading, driving with simulated keys, ending
 * the run and leaving it. The first test goes through the real menus from the first scene of the
 * build, while the others start from Rolling, which loads the winter map directly and brings the
 * car up to speed. Key presses stay held until released, so Up from Rolling still drives the car
 * in later steps. Money is compared with a value read earlier, which shows both that a run pays
 * and that nothing pays it again.
 */
using Xunit.Abstractions;

namespace Countersteer.Game.Tests;

/// <summary>A free-roam run on the shipped game, from the build's first scene: the map button, a drift, END RUN.</summary>
public class FreeRoamRoadTests
{
    private readonly ITestOutputHelper _out;

    public FreeRoamRoadTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void ADriftInWinterEndedWithEndRunPaysTheBankedTotalTheBestBonusAndTheTopSpeed()
    {
        using var host = ShippedGame.Create();
        var steps = new StepLog(_out.WriteLine);
        ScoreCreator score = null!;
        int before = 0;

        steps.Step("start the build's first scene and open the map", () =>
        {
            host.LoadScene(host.Scenes.BuildList[0]);
            ShippedGame.WaitForScene(host, "Garage");
            host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Career");
            host.Step();
            // Read before the run starts, so the payout can be checked as a difference whatever
            // balance the profile begins with.
            before = ProfileStore.GetInt(PlayerProfile.Money);
        });
        steps.Step("press the winter free-roam button", () =>
        {
            host.Ui().Click("Canvas/Map Screen/Free Roam/Winter");
            ShippedGame.WaitForScene(host, "WinterScene");
            Assert.Equal(1, ProfileStore.GetInt(PlayerProfile.FreeRoam));
            score = GameObject.Find("ScoreController")!.GetComponent<ScoreCreator>()!;
        });
        steps.Step("drive off and spin a drift on the plaza, then straighten up", () =>
        {
            var keys = host.Input();
            keys.PressKey(KeyCode.UpArrow);
            // Up to drifting pace first: a slide slower than about 20 km/h is no drift.
            host.RunSeconds(2.5f);
            // The handbrake is held for just 0.3 s to break the rear loose; steering and throttle
            // then keep the slide going.
            keys.PressKey(KeyCode.RightArrow).PressKey(KeyCode.Space);
            host.RunSeconds(0.3f);
            keys.ReleaseKey(KeyCode.Space);
            host.RunSeconds(2.5f);
            keys.ReleaseAll();
            // Letting go of the keys ends the drift, but its points are banked only by a delayed
            // check. A total above zero with no check pending means the bank is done and the total
            // is settled.
            host.RunUntil(() => score.m_TotalScoreInt > 0 && !score.invoked, maxFrames: 400);
            _out.WriteLine($"banked {score.m_TotalScoreInt}, best {score.best} × {score.number_of_best}, top speed {score.top_speed}");
        });
        steps.Step("END RUN shows the end screen and pays the run", () =>
        {
            // Worked out before the click from the same fields the payout uses. For example, a
            // total of 800, one best of 500 and a top speed of 60 pay 1360.
            int expected = score.m_TotalScoreInt + score.number_of_best * score.best + score.top_speed;
            host.Ui().Click("UiFreeroam/End Run");
            Assert.True(host.FindByPath("UiFreeroam/End")!.activeSelf);
            Assert.Equal(before + expected, ProfileStore.GetInt(PlayerProfile.Money));
            // The best chain is stored under the scene's name, so each map has its own record.
            Assert.Equal(score.best, ProfileStore.GetInt("WinterScene"));
            Assert.True(score.best > 0 && score.top_speed > 0);
            Assert.False(VehiclePhysics.ActiveCar!.engineRunning);
        });
        steps.Step("the end screen covers END RUN, so the run pays once", () =>
        {
            // The click is refused because the end screen lies over the button, and that is what
            // keeps a second payout from happening.
            Assert.Throws<InvalidOperationException>(() => host.Ui().Click("UiFreeroam/End Run"));
            Assert.Empty(host.Errors());
        });
    }

    /// <summary>WinterScene in free roam with 1000 money, the car rolling at about drifting pace on the plaza.</summary>
    private static (EngineHost host, Vehicle car, ScoreCreator score) Rolling()
    {
        var host = WorldSceneTests.ContentHost();
        FreeRoamSceneTests.LoadFreeRoam(host, "WinterScene");
        // A known balance, so the test can tell the payout from what was there before. The host is
        // handed over undisposed, and the caller has to dispose it.
        ProfileStore.SetInt(PlayerProfile.Money, 1000);
        var score = GameObject.Find(ScoreCreator.ScoreControllerName)!.GetComponent<ScoreCreator>()!;
        host.Input().PressKey(KeyCode.UpArrow);
        host.RunSeconds(2.5f);
        return (host, VehiclePhysics.ActiveCar!, score);
    }

    [Fact]
    public void EndRunMidDriftFreezesTheRunAndTheCarTakesNoKeysUnderTheEndScreen()
    {
        var (host, car, score) = Rolling();
        using var _ = host;
        var keys = host.Input();
        keys.PressKey(KeyCode.RightArrow).PressKey(KeyCode.Space);
        host.RunSeconds(0.3f);
        keys.ReleaseKey(KeyCode.Space);
        // Waits for points in the chain while the car is still sliding, so that the run ends with
        // a chain that is not yet banked.
        host.RunUntil(() => score.m_CurrentScoreInt > 0 && car.isDrifting, maxFrames: 300);

        host.Ui().Click("UiFreeroam/End Run");
        int money = ProfileStore.GetInt(PlayerProfile.Money);
        // The open chain is not paid, but the top speed reached while rolling already makes the
        // payout positive.
        Assert.True(money > 1000, $"paid {money - 1000}");
        var driving = host.FindByPath("UiFreeroam/Driving")!.transform;
        // The driving display is left out because its readings may go on changing as the car
        // rolls. Inactive labels are included, so a hidden one that changes is caught too.
        var labels = host.FindByPath("UiFreeroam")!.GetComponentsInChildren<Text>(true).Where(t => !t.transform.IsChildOf(driving)).ToArray();
        var shown = labels.Select(t => t.text).ToArray();
        // Whether a best exists depends on how the slide went, so the test asks that this stays
        // the same rather than that it is true or false.
        bool bestStored = ProfileStore.HasKey("WinterScene");
        float speed = car.speed;

        // Up and Right still held, and the engine key pressed under the end screen.
        keys.Tap(KeyCode.E);
        // Four seconds is well past the one-second bank delay, so a check still due at the end of
        // the run would show up in the labels, the best or the money.
        host.RunSeconds(4f);
        Assert.Equal(shown, labels.Select(t => t.text).ToArray());
        Assert.Equal(bestStored, ProfileStore.HasKey("WinterScene"));
        Assert.Equal(money, ProfileStore.GetInt(PlayerProfile.Money));
        Assert.False(car.engineRunning);
        var engineButton = host.FindByPath("UiFreeroam/Driving/EngineStart")!.GetComponent<HudButton>()!;
        Assert.Equal(engineButton.offColor, engineButton.GetComponent<Image>()!.color);
        // With the engine off the car must lose speed even though Up is still held.
        Assert.True(car.speed < speed, $"{speed:0} → {car.speed:0} km/h");
        Assert.Empty(host.Errors());
    }

    [Theory]
    [InlineData("UiFreeroam/Exit Message/Card/Keep Driving", null)]
    [InlineData("UiFreeroam/Exit Message/Card/Leave", "Garage")]
    [InlineData("UiFreeroam/End/Card/Buttons/Garage", "Garage")]
    public void TheExitMessageHoldsTheCarAndItsButtonsAndTheEndScreensGarageLeadWhereTheySay(string button, string? scene)
    {
        // Only the end screen's row ends the run first; the other two open the exit message and
        // choose one of its buttons. A null scene means the button stays on the map.
        var (host, car, _) = Rolling();
        using var _h = host;
        if (button.Contains("Exit Message"))
        {
            host.Input().Tap(KeyCode.Escape);
            host.Step();
            Assert.True(host.FindByPath("UiFreeroam/Exit Message")!.activeSelf);
            float before = car.speed;
            host.RunSeconds(1.5f);
            // Up is still held from Rolling, so without the block the car would gain far more than
            // the 2 km/h allowed here.
            Assert.True(car.speed < before + 2f, $"Up held under the message: {before:0} → {car.speed:0} km/h");
        }
        else
        {
            host.Ui().Click("UiFreeroam/End Run");
        }
        // Read after any payout from END RUN, so the last check shows that the button itself pays
        // nothing.
        int money = ProfileStore.GetInt(PlayerProfile.Money);

        host.Ui().Click(button);
        if (scene is null)
        {
            Assert.False(host.FindByPath("UiFreeroam/Exit Message")!.activeSelf);
            float slowed = car.speed;
            host.RunSeconds(1f);
            // No key is pressed anew: closing the message must let the held Up key through again.
            Assert.True(car.speed > slowed + 5f, $"Up held again: {slowed:0} → {car.speed:0} km/h");
        }
        else
        {
            // The loading scene comes first, so it is awaited before the target scene.
            host.RunUntil(() => host.Scenes.activeSceneName == "LoadScreen", maxFrames: 50);
            ShippedGame.WaitForScene(host, scene);
        }
        Assert.Equal(money, ProfileStore.GetInt(PlayerProfile.Money));
        Assert.Empty(host.Errors());
    }
}
