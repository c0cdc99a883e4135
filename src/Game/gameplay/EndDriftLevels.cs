using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// On the drift end screen: each time the screen is shown it opens the next level, stores the stars of the
/// banked score and pays the level's money.
/// </summary>
public sealed class EndDriftLevels : Behaviour
{
    public const int LevelMoney = 1000;

    protected override void OnEnable()
    {
        var career = Career();
        int level = ProfileStore.GetInt(PlayerProfile.CurrentSelectedLevel);
        career.SetLevelLockedState(level + 1, 1);
        var circuit = CheckPointsCircuit.Instance
            ?? throw new InvalidOperationException("EndDriftLevels: the level has no CheckPointsCircuit to rate the score against.");
        career.SetLevelStars(level, StarsFor(DriftScoreManager.Instance.totalScore, circuit));
        PlayerMoney.Add(LevelMoney);
    }

    /// <summary>The kept career object; a level scene relies on the menu's copy.</summary>
    internal static CareerManager Career() =>
        CareerManager.Instance ?? throw new InvalidOperationException("No CareerManager has started: the level was loaded without the menu scene that carries it.");

    /// <summary>0–3 stars of a total against the circuit's thresholds.</summary>
    public static int StarsFor(float total, CheckPointsCircuit circuit) =>
        total >= circuit.ScoreTreeStar ? 3
        : total >= circuit.ScoreTwoStar ? 2
        : total >= circuit.ScoreOneStar ? 1
        : 0;
}
