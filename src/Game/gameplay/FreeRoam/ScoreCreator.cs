using System.Globalization;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// Free-roam drift scoring on "ScoreController": collects the running chain on every fourth report, banks it
/// one second of game time after the drift stops, keeps the run's total, top speed and the scene's best
/// (stored under the scene's name), and pays the run into "money" at the end.
/// </summary>
public sealed class ScoreCreator : Behaviour
{
    public const string ScoreControllerName = "ScoreController";

    public Text? m_TotalScore;
    public Text? m_CurrentScore;
    public Text? m_BestScore;
    [RuntimeOnly] public int m_CurrentScoreInt;
    [RuntimeOnly] public int lastScore;
    [RuntimeOnly] public int m_TotalScoreInt;
    [RuntimeOnly] public bool invoked;
    [RuntimeOnly] public int valid;
    public Text? m_EndGameDriftScore;
    public Text? m_EndGameDriftMoney;
    public Text? m_EndGameTopSpeedScore;
    public Text? m_EndGameTopSpeedMoney;
    public Text? m_EndGameBestBonus;
    public Text? m_EndGameBestBonusMoney;
    public Text? m_EndGameTotal;
    [RuntimeOnly] public int number_of_best;
    [RuntimeOnly] public int best;
    [RuntimeOnly] public int total;
    [RuntimeOnly] public int top_speed;
    /// <summary>The end screen has shown: the feed stops and a bank check still due is dropped.</summary>
    [RuntimeOnly] public bool runEnded;

    protected override void Start() =>
        Required(m_BestScore).text = "BEST: " + Invariant(StoredBest());

    protected override void Update()
    {
        var chain = Required(m_CurrentScore).gameObject;
        bool show = m_CurrentScoreInt != 0;
        if (chain.activeSelf != show) chain.SetActive(show);
    }

    /// <summary>Points of one drift step; only every fourth call adds (calls 5, 9, 13, … of the component's life).</summary>
    public void IncreaseScore(int value)
    {
        if (valid == 4)
        {
            m_CurrentScoreInt += value;
            Required(m_CurrentScore).SetText($"{m_CurrentScoreInt}");
            valid = 0;
        }
        valid += 1;
    }

    public void IncreaseTopSpeed(float value)
    {
        if (!(value > top_speed)) return;
        top_speed = (int)value;
        Required(m_EndGameTopSpeedScore).text = Invariant(top_speed);
        Required(m_EndGameTopSpeedMoney).text = Invariant(TopSpeedMoney());
    }

    /// <summary>The drift has stopped: the chain is checked one second later, unless a check is already due.</summary>
    public void StopScore()
    {
        if (invoked) return;
        lastScore = m_CurrentScoreInt;
        Invoke(nameof(EndScore), 1f);
        invoked = true;
    }

    /// <summary>Banks the chain when no points came in since <see cref="StopScore"/>; otherwise the chain goes on.</summary>
    public void EndScore()
    {
        if (m_CurrentScoreInt == lastScore)
        {
            m_TotalScoreInt += lastScore;
            Required(m_TotalScore).text = "SCORE: " + Invariant(m_TotalScoreInt);
            string drift = Invariant(m_TotalScoreInt);
            Required(m_EndGameDriftScore).text = drift;
            Required(m_EndGameDriftMoney).text = drift;

            // Before the new-best step, so the shown total lags one bank behind the bonus.
            total = RunMoney();
            Required(m_EndGameTotal).text = Invariant(total);

            if (lastScore > StoredBest())
            {
                best = lastScore;
                Required(m_BestScore).text = "BEST: " + Invariant(lastScore);
                number_of_best += 1;
                Required(m_EndGameBestBonusMoney).text = Invariant(lastScore * number_of_best);
                Required(m_EndGameBestBonus).text = Invariant(lastScore) + " X " + Invariant(number_of_best);
                ProfileStore.SetInt(SceneKey(), lastScore);
            }

            m_CurrentScoreInt = 0;
            lastScore = 0;
        }
        invoked = false;
    }

    /// <summary>Ends the run's scoring: nothing banks, no label changes and no best is stored after this.</summary>
    public void EndRun()
    {
        runEnded = true;
        CancelInvoke(nameof(EndScore));
    }

    /// <summary>Pays the banked total, the best bonus and the top speed; a chain not yet banked is not paid.</summary>
    public void AddMoney()
    {
        total = RunMoney();
        PlayerMoney.Add(total);
    }

    /// <summary>The top speed earns its own value once, the same amount the end screen shows for it.</summary>
    public int TopSpeedMoney() => top_speed;

    /// <summary>Summed wide: a run past the 32-bit range pays the most a balance holds, never a negative wrap.</summary>
    private int RunMoney() =>
        (int)Math.Clamp((long)m_TotalScoreInt + (long)number_of_best * best + TopSpeedMoney(), int.MinValue, int.MaxValue);

    private static string SceneKey() => SceneManager.GetActiveScene().name;

    private static int StoredBest() => ProfileStore.GetInt(SceneKey());

    private static string Invariant(int n) => n.ToString(CultureInfo.InvariantCulture);
}
