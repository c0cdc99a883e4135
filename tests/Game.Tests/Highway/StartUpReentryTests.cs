/*
 * Walks one session from start-up to the garage, into a highway scene and out again, counting the
 * "Init ads" texts to show that the second pass through StartUp adds none.
 */
using Countersteer.Vehicles.Highway;

namespace Countersteer.Game.Tests;

public class StartUpReentryTests
{
    [Fact]
    public void AfterTheHighwaysDirectExitStartUpGoesStraightToTheMenuWithoutStartingTheSdkAgain()
    {
        using var host = MenuHost.Create();
        host.LoadScene("StartUp");
        ShippedGame.WaitForScene(host, "Garage");
        host.RunSeconds(1f);
        Assert.Equal(1, host.Texts().Count(t => t == "Init ads"));

        host.LoadScene(TrafficModeController.Sunny);
        host.RunFrames(3);
        host.FindByPath("Highway")!.GetComponent<HighwayMode>()!.ExitToFirstScene();
        host.Step();
        Assert.Equal("StartUp", host.Scenes.activeSceneName);
        // Straight on: the next frames already show the menu, well before the title card's wait.
        host.RunFrames(3);
        Assert.Equal("Garage", host.Scenes.activeSceneName);
        // Three more seconds give a late second start time to show its text, so the count covers
        // the whole re-entry.
        host.RunSeconds(3f);
        Assert.Equal(1, host.Texts().Count(t => t == "Init ads"));
    }
}
