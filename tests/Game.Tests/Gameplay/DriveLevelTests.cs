using Xunit.Abstractions;

namespace Countersteer.Game.Tests;

/// <summary>A career level driven from the spawn to the end screen by the autopilot, on the shipped content.</summary>
public class DriveLevelTests
{
    private readonly ITestOutputHelper _out;

    public DriveLevelTests(ITestOutputHelper output) => _out = output;

    /// <summary>The menu's career tables, kept across loads as the menu's copy is.</summary>
    internal static CareerManager KeptCareer(EngineHost host)
    {
        var career = DriftRig.Career(("winter", 8, "WinterScene"), ("desert", 8, "DesertScene"), ("mountain", 8, "MountainScene"));
        host.Step();
        return career;
    }

    /// <summary>Drives the loaded level with the autopilot until the end screen shows; returns the seconds driven.</summary>
    internal static float DriveToEnd(EngineHost host, float maxSeconds = 400f)
    {
        var pilot = new GameObject("Autopilot").AddComponent<CircuitAutopilot>();
        var end = host.FindByPath("UiDriftLevels/End")!;
        float start = Time.time;
        host.RunUntil(() => end.activeSelf || Time.time - start > maxSeconds, maxFrames: (int)(maxSeconds / DriftRig.Step) + 10);
        Assert.NotNull(pilot);
        return Time.time - start;
    }

    [Fact]
    public void TheAutopilotFinishesTheFirstWinterLevelAndTheEndScreenStoresStarsMoneyAndTheNextLevel()
    {
        using var host = WorldSceneTests.ContentHost();
        var career = KeptCareer(host);
        ProfileStore.SetInt(PlayerProfile.Money, 5000);
        WorldSceneTests.LoadLevel(host, "WinterScene", 0);

        float seconds = DriveToEnd(host);
        var score = DriftScoreManager.Instance;
        var circuit = CheckPointsCircuit.Instance!;
        _out.WriteLine($"finished in {seconds:F1} s with {score.totalScore} (thresholds {circuit.ScoreOneStar}/{circuit.ScoreTwoStar}/{circuit.ScoreTreeStar})");

        Assert.True(host.FindByPath("UiDriftLevels/End")!.activeSelf, $"no end screen after {seconds:F0} s, lap {circuit.CurrentLap}");
        int stars = ProfileStore.GetInt("winter_level_stars_0");
        Assert.InRange(stars, 1, 3);
        Assert.Equal(EndDriftLevels.StarsFor(score.totalScore - score.score, circuit), stars);
        Assert.Equal(1, ProfileStore.GetInt("winter_level_locked_1"));
        Assert.Equal(6000, ProfileStore.GetInt(PlayerProfile.Money));
        Assert.Same(career, CareerManager.Instance);
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }
}
