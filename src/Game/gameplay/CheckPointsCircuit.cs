using System.Collections;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The circuit of a drift level: its numbered checkpoints (the direct children), the laps driven, whether
/// the car is driving back, and the level's star thresholds. After the last lap it shows the confetti and
/// then fills the end screen's stars.
/// </summary>
public sealed class CheckPointsCircuit : Behaviour
{
    private static readonly HostKey<CheckPointsCircuit> s_instance = new();

    public int NumberOfCheckpoints;
    public int ScoreOneStar;
    public int ScoreTwoStar;
    public int ScoreTreeStar;
    public int MaxRounds = 3;
    public GameObject? confetti;

    /// <summary>The lap being driven, from 1; MaxRounds + 1 once every lap is done.</summary>
    [RuntimeOnly] public int CurrentLap = 1;
    /// <summary>The car last entered a checkpoint it had already passed in this lap.</summary>
    [RuntimeOnly] public bool isGoingBack;
    /// <summary>Checkpoints passed in this lap, in the order first entered.</summary>
    [RuntimeOnly] public List<int> checkpointsList = new();

    /// <summary>The scene's circuit, set at its first frame; null before.</summary>
    public static CheckPointsCircuit? Instance
    {
        get => s_instance.Value.Alive();
        private set => s_instance.Value = value;
    }

    protected override void Start()
    {
        Instance = this;
        // Room for a whole lap, so passing a checkpoint never grows the list mid-race.
        checkpointsList.Capacity = Math.Max(checkpointsList.Capacity, NumberOfCheckpoints + 1);
    }

    public void UpdateList(int id_checkpoint)
    {
        int passed = checkpointsList.Count;
        int n = NumberOfCheckpoints;
        if (id_checkpoint == 1 && (passed == n || passed == n - 1))
        {
            // Every checkpoint, or every one but one, was passed: a lap.
            CurrentLap++;
            checkpointsList.Clear();
            checkpointsList.Add(1);
        }
        else if (checkpointsList.Contains(id_checkpoint))
        {
            isGoingBack = true;
            checkpointsList.Remove(id_checkpoint);
        }
        else
        {
            isGoingBack = false;
            checkpointsList.Add(id_checkpoint);
        }

        if (CurrentLap == MaxRounds + 1) StartCoroutine(ShowEnd());
    }

    /// <summary>Confetti now; two seconds later the end screen's stars, at least one whatever the score.</summary>
    public IEnumerator ShowEnd()
    {
        Required(confetti).SetActive(true);
        yield return new WaitForSeconds(2f);
        var score = DriftScoreManager.Instance
            ?? throw new InvalidOperationException("CheckPointsCircuit: the scene has no DriftScoreManager to show the stars.");
        float t = score.totalScore;
        int stars = t >= ScoreTreeStar ? 3 : t >= ScoreTwoStar ? 2 : 1;
        score.FillStars(stars);
    }
}
