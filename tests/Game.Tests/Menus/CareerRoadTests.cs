/*
 * One test walks through the steps in order on a single host, and each step relies on the scene,
 * screen and profile left by the one before. StepLog names each step in the test output. Two
 * locals are carried between the steps: the end screen object, which the drive waits for, and the
 * star count read after it, which the map must show later. Loading, clicking and waiting go
 * through ShippedGame and the host's UI driver, while results are read from ProfileStore and from
 * the labels on screen.
 */
using Xunit.Abstractions;

namespace Countersteer.Game.Tests;

/// <summary>
/// The road of one career level on the shipped game, from the first scene of the build on a new profile: the
/// menu's map card and first level cell pressed through the event system, the level driven by the autopilot to
/// its end screen, and the way home to the menu.
/// </summary>
public class CareerRoadTests
{
    private const float Step = ShippedGame.Step;
    private const string Grid = "Canvas/Map Screen/Level Grid";
    private readonly ITestOutputHelper _out;

    public CareerRoadTests(ITestOutputHelper output) => _out = output;

    private static EngineHost Game() => ShippedGame.Create();

    private static void WaitForScene(EngineHost host, string scene) => ShippedGame.WaitForScene(host, scene);

    [Fact]
    public void ANewPlayerOpensWinterDrivesItsFirstLevelToTheEndAndComesHomeToTheNextLevel()
    {
        using var host = Game();
        var steps = new StepLog(_out.WriteLine);
        // Assigned in the driving step, so that step must run before anything reads it.
        GameObject end = null!;
        int stars = 0;

        steps.Step("start the build's first scene on a new profile", () =>
        {
            host.LoadScene(host.Scenes.BuildList[0]);
            WaitForScene(host, "Garage");
            Assert.Equal("5000", host.FindByPath("Canvas/Top Bar/Money/Amount")!.GetComponent<Text>()!.text);
        });
        steps.Step("open the career map", () =>
        {
            host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Career");
            host.Step();
        });
        steps.Step("open the winter world", () =>
        {
            host.Ui().Click("Canvas/Map Screen/Worlds/Winter Card");
            host.Step();
        });
        steps.Step("press the first level cell", () =>
        {
            // The cells share the name "cell", and this path resolves to the first of them, the
            // cell of level index 0.
            host.Ui().Click(Grid + "/LevelsGrid/cell");
            WaitForScene(host, "WinterScene");
            // Levels are stored from zero while the cells are labelled from one, so the cell "1"
            // stores 0.
            Assert.Equal(0, ProfileStore.GetInt("current_selected_level"));
            Assert.Equal(0, ProfileStore.GetInt("FREEROAM"));
        });
        steps.Step("drive the level to its end screen", () =>
        {
            new GameObject("Autopilot").AddComponent<CircuitAutopilot>();
            // The end screen is looked up while still inactive and kept, so the wait below only
            // has to poll its activeSelf.
            end = host.FindByPath("UiDriftLevels/End")!;
            float start = Time.time;
            // The limit is 400 seconds of game time turned into frames, so a drive that never
            // finishes ends the wait.
            host.RunUntil(() => end.activeSelf, maxFrames: (int)(400f / Step));
            _out.WriteLine($"level driven in {Time.time - start:F1} s of game time, score {DriftScoreManager.Instance.totalScore}");
        });
        steps.Step("the end pays out, rates the level and unlocks the next", () =>
        {
            // The rating depends on how the autopilot drove, so only its range is checked here;
            // the exact value is kept for the map check.
            stars = ProfileStore.GetInt("winter_level_stars_0");
            Assert.InRange(stars, 1, 3);
            Assert.Equal(1, ProfileStore.GetInt("winter_level_locked_1"));
            // The new profile's 5000 plus 1000 for the finished level.
            Assert.Equal(6000, ProfileStore.GetInt("money"));
        });
        steps.Step("go home from the end screen", () =>
        {
            host.RunSeconds(1f);
            host.Ui().Click("UiDriftLevels/End/Card/Buttons/Home");
            WaitForScene(host, "Garage");
            Assert.Equal("6000", host.FindByPath("Canvas/Top Bar/Money/Amount")!.GetComponent<Text>()!.text);
        });
        steps.Step("the map shows the stars won", () =>
        {
            host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Career");
            host.Step();
            // The total of 24 is 8 winter levels with 3 stars each; the count equals the stars of
            // the one level driven.
            Assert.Equal($"{stars}/24", host.FindByPath("Canvas/Map Screen/Worlds/Winter Card/Stars/Count")!.GetComponent<Text>()!.text);
        });
        steps.Step("the winter grid opens the second level and selects it", () =>
        {
            host.Ui().Click("Canvas/Map Screen/Worlds/Winter Card");
            host.Step();
            var cells = host.FindByPath(Grid + "/LevelsGrid")!.GetComponentsInChildren<LevelCell>();
            // Level index 0 is open, index 1 was opened by the flag written at the end screen, and
            // index 2 has no flag yet.
            Assert.Equal(new[] { true, true, false }, cells.Take(3).Select(c => c.GetComponent<Button>()!.interactable));
            Assert.Equal(new[] { "2" }, cells.Where(c => c.selected!.activeSelf).Select(c => c.text!.text));
        });
        steps.Step("ads started once and nothing failed on the way", () =>
        {
            // Filtering the log and comparing with a one-item array fails both when the line is
            // missing and when it appears twice, for instance on the second visit to the garage.
            Assert.Equal(new[] { "Init ads" }, host.Log.Lines.Select(l => l.Text).Where(t => t == "Init ads"));
            Assert.Empty(host.Log.TextsAt(LogLevel.Error));
        });
    }
}
