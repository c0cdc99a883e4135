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
            keys.PressKey(KeyCode.RightArrow).PressKey(KeyCode.Space);
            host.RunSeconds(0.3f);
            keys.ReleaseKey(KeyCode.Space);
            host.RunSeconds(2.5f);
            keys.ReleaseAll();
            host.RunUntil(() => score.m_TotalScoreInt > 0 && !score.invoked, maxFrames: 400);
            _out.WriteLine($"banked {score.m_TotalScoreInt}, best {score.best} × {score.number_of_best}, top speed {score.top_speed}");
        });
        steps.Step("END RUN shows the end screen and pays the run", () =>
        {
            int expected = score.m_TotalScoreInt + score.number_of_best * score.best + score.top_speed;
            host.Ui().Click("UiFreeroam/End Run");
            Assert.True(host.FindByPath("UiFreeroam/End")!.activeSelf);
            Assert.Equal(before + expected, ProfileStore.GetInt(PlayerProfile.Money));
            Assert.Equal(score.best, ProfileStore.GetInt("WinterScene"));
            Assert.True(score.best > 0 && score.top_speed > 0);
            Assert.False(VehiclePhysics.ActiveCar!.engineRunning);
        });
        steps.Step("the end screen covers END RUN, so the run pays once", () =>
        {
            Assert.Throws<InvalidOperationException>(() => host.Ui().Click("UiFreeroam/End Run"));
            Assert.Empty(host.Errors());
        });
    }
}
