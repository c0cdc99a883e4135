/*
 * Turns the car's readings into drift points on each physics step and closes the level once the
 * circuit has counted its last lap. FixedUpdate drives this and returns early while there is no
 * circuit. Points gather in score and move to totalScore when a drift lapses or the end screen
 * opens. Promote and Decay change the shared multiplier and meter, comboValue and nextComboValue,
 * before Display draws them. The ending starts under the isLevelEnded flag, its fades and end
 * screen running as coroutines beside the steps. CheckPointsCircuit reads totalScore to choose the
 * stars and calls FillStars.
 */
using System.Collections;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The scoring of a career drift level, run every physics step: the combo multiplier and its meter, the
/// pending drift score and its bank, the live star bar, the lap counter, and the end of the level with its
/// braking, end screen and double-reward button.
/// </summary>
public sealed class DriftScoreManager : Behaviour
{
    /// <summary>
    /// These three only scale the bar in Display. Promote and Decay hold matching literals (196 to
    /// 204, 190 and so on), so a changed threshold must be changed there too.
    /// </summary>
    public const int COMBO_1 = 200;
    public const int COMBO_2 = 400;
    public const int COMBO_3 = 600;

    /// <summary>The tint of an earned live star.</summary>
    public static readonly Color EarnedStarTint = new Color32(236, 75, 102, 255);

    private static readonly HostKey<DriftScoreManager> s_instance = new();

    /// <summary>The pending score; three levels above it sits the combo panel.</summary>
    public Text? scoreText;
    public Text? combo;
    public Image? filler;
    public Text? laps;
    public Text? totalScoreText;
    public GameObject? EndScreen;
    public Image? starFiller;
    public GameObject? goingBackPopup;
    public Image? realTimeStarsFiller;
    public Image? StarA;
    public Image? StarB;
    public Image? StarC;
    public Button? doubleReward;
    public Text? moneyText;
    public CanvasGroup? controllerButtons;
    public AudioClip? cheersPeopleAudioClip;

    [RuntimeOnly] public float totalScore;
    [RuntimeOnly] public float score;
    /// <summary>
    /// Seconds left before the pending score is banked; each drifting step sets it back to 1.5.
    /// </summary>
    [RuntimeOnly] public float timeLeft = 3f;
    [RuntimeOnly] public bool wallHit;
    [RuntimeOnly] public int comboValue = 1;
    /// <summary>
    /// The combo meter. It gains 4 per full-throttle drift step up to 604 and loses 2 per other
    /// step.
    /// </summary>
    [RuntimeOnly] public float nextComboValue;
    [RuntimeOnly] public bool isLevelEnded;
    /// <summary>
    /// Filled only when the level ends, as the body to brake; null until then.
    /// </summary>
    [RuntimeOnly] public Rigidbody? car;

    /// <summary>Replaces the player's car as the source of readings (tests).</summary>
    internal IDriftCar? carOverride;

    private readonly ActiveCarReadings _activeCar = new();
    private Action? _doubleRewardClick;

    // What the texts show, so a step that changes nothing writes nothing.
    private float _shownTotal = float.NaN;
    /// <summary>
    /// NaN and -1 differ from the starting values, so the first call writes the text even for a
    /// score of 0.
    /// </summary>
    private float _shownScore = float.NaN;
    private int _shownCombo = -1;
    private int _shownLap = -1, _shownRounds = -1;

    /// <summary>The scene's instance, set at its first frame.</summary>
    public static DriftScoreManager Instance
    {
        // Can return null before Start has run, despite the non-null type; CheckPointsCircuit
        // tests for that.
        get => s_instance.Value.Alive()!;
        private set => s_instance.Value = value;
    }

    protected override void Start() => Instance = this;

    protected override void FixedUpdate()
    {
        var circuit = CheckPointsCircuit.Instance;
        if (circuit is null || !circuit) return;

        ShowTotal();
        ShowLiveStars(circuit);
        Required(goingBackPopup).SetActive(circuit.isGoingBack);

        var driven = CurrentCar();
        // Driving back freezes the pending score, its timer and the combo; they resume unchanged
        // afterwards.
        if (driven is not null && !circuit.isGoingBack) DriftAndCombo(driven);

        if (!isLevelEnded && circuit.CurrentLap == circuit.MaxRounds + 1)
        {
            // Set before the coroutines start, so later steps, on which the lap test still holds,
            // do not start them again.
            isLevelEnded = true;
            car = (CurrentCar() ?? throw new InvalidOperationException("DriftScoreManager: the level ended without a player car.")).body;
            StartCoroutine(FadeOut(Required(controllerButtons)));
            StartCoroutine(ShowEnd());
        }
        else if (!isLevelEnded)
        {
            // Skipped on the ending step, so with 3 rounds the text stays at "3/3" and does not
            // show "4/3".
            ShowLaps(circuit);
        }

        // The factor is about the step's length in seconds: with a 0.02 s step, a speed of 30
        // falls to about 0.6 in one step.
        if (isLevelEnded && car.Alive() is { } body && body.velocity.Length() > 0f)
            body.velocity *= Time.fixedUnscaledDeltaTime * 0.9995f;
    }

    /// <summary>The end screen's star bar: a third per star for 1 to 3; any other count changes nothing.</summary>
    public void FillStars(int stars)
    {
        switch (stars)
        {
            case 1: Required(starFiller).fillAmount = 0.333f; break;
            case 2: Required(starFiller).fillAmount = 0.666f; break;
            case 3: Required(starFiller).fillAmount = 1f; break;
        }
    }

    /// <summary>The crowd, then two seconds later the end screen, the last bank and the double-reward offer.</summary>
    public IEnumerator ShowEnd()
    {
        var camera = Camera.main ?? throw new InvalidOperationException("DriftScoreManager: the scene has no main camera for the crowd sound.");
        camera.gameObject.AddComponent<AudioSource>().PlayOneShot(cheersPeopleAudioClip);

        yield return new WaitForSeconds(2f);

        var endScreen = Required(EndScreen);
        endScreen.SetActive(true);
        StartCoroutine(FadeIn(endScreen.GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException($"DriftScoreManager: the end screen '{endScreen.name}' has no CanvasGroup.")));

        // Banks a drift still pending, whose timer may not have run out yet.
        totalScore += score;
        score = 0f;

        if (doubleReward.Alive() is { } button)
        {
            if (AdsManager.Instance.CanShowRewardAd())
            {
                // Only listeners added by code go; those bound in scene data stay.
                button.onClick.RemoveAllListeners();
                button.gameObject.SetActive(true);
                button.onClick.AddListener(_doubleRewardClick ??= OnDoubleRewardClicked);
            }
            else
            {
                button.gameObject.SetActive(false);
            }
        }
    }

    public IEnumerator FadeOut(CanvasGroup group)
    {
        // Alpha falls by 0.5 per second, so a fully opaque group takes about two seconds.
        while (group.alpha > 0f)
        {
            group.alpha -= Time.deltaTime * 0.5f;
            yield return null;
        }
        yield return null;
    }

    public IEnumerator FadeIn(CanvasGroup group)
    {
        while (group.alpha < 1f)
        {
            group.alpha += Time.deltaTime * 0.5f;
            yield return null;
        }
        yield return null;
    }

    private void OnDoubleRewardClicked() => AdsManager.Instance.ShowRewarded(earned =>
    {
        // An advert that ends without a reward changes neither the money nor the text.
        if (!earned) return;
        PlayerMoney.Add(1000);
        Required(moneyText).text = "+2000";
    });

    private IDriftCar? CurrentCar() => carOverride ?? _activeCar.Current();

    private void ShowTotal()
    {
        // Equals, unlike ==, treats NaN as equal to itself.
        if (totalScore.Equals(_shownTotal)) return;
        _shownTotal = totalScore;
        Required(totalScoreText).SetText($"Score: {totalScore}");
    }

    private void ShowLiveStars(CheckPointsCircuit circuit)
    {
        float t = totalScore;
        float one = circuit.ScoreOneStar, two = circuit.ScoreTwoStar, three = circuit.ScoreTreeStar;
        var bar = Required(realTimeStarsFiller);
        // Each band scales from zero to its own threshold. With 1000, 2000 and 3000, a total of
        // 500 gives 0.165 and 1500 gives 0.495; the bands join smoothly when thresholds are evenly
        // spaced like these.
        if (t <= one) bar.fillAmount = t * 0.33f / one;
        else if (t <= two) bar.fillAmount = t * 0.66f / two;
        else if (t <= three) bar.fillAmount = t / three;
        else bar.fillAmount = 1f;
        // A star is earned at its threshold, as the end screen counts it.
        if (t >= one) Tint(StarA, nameof(StarA));
        if (t >= two) Tint(StarB, nameof(StarB));
        if (t >= three) Tint(StarC, nameof(StarC));
    }

    private void Tint(Image? star, string field) => Required(star, field).color = EarnedStarTint;

    private void DriftAndCombo(IDriftCar driven)
    {
        bool drifting = MathF.Abs(driven.driftAngle) > 0.3f && !wallHit && driven.isDrifting && !driven.collided;
        if (drifting)
        {
            var panel = ComboPanel();
            if (!panel.activeSelf) panel.SetActive(true);

            // The cast drops the fraction, so a throttle of 0.99 counts as 0: the meter decays and
            // the step earns 1 point.
            int throttle = (int)driven.throttleInput;
            if (throttle == 1)
            {
                if (nextComboValue <= 600f) nextComboValue += 4f;
                Promote();
            }
            else
            {
                Decay();
            }
            Display();

            // At full throttle a step earns 4 points at x1, 7 at x2 and 13 at x4.
            score += comboValue * (3 * throttle) + 1;
            ShowScore();
            timeLeft = 1.5f;
        }
        else
        {
            Decay();
            Display();
            timeLeft -= Time.fixedDeltaTime;
            // A drift resumed before this keeps adding to the same pending score. Once lapsed,
            // later idle steps come here too, but add 0.
            if (timeLeft <= 0f)
            {
                totalScore += score;
                score = 0f;
                comboValue = 1;
                nextComboValue = 0f;
                ShowScore();
                var panel = ComboPanel();
                if (panel.activeSelf) panel.SetActive(false);
            }
        }

        // A collision has already failed the drifting test above. It costs the multiplier and
        // meter, while the pending score stays and is banked when the timer lapses.
        if (driven.collided)
        {
            wallHit = true;
            driven.ClearCollision();
        }
        if (wallHit)
        {
            comboValue = 1;
            nextComboValue = 0f;
            wallHit = false;
            // Display has already run in this step, so the bar and multiplier are redrawn here.
            Required(filler).fillAmount = 0f;
            ShowCombo();
        }
    }

    /// <summary>At most one step up per physics step, tested from the highest window down.</summary>
    private void Promote()
    {
        float m = nextComboValue;
        // Each window is 8 wide and the meter climbs by 4, so it cannot jump across. From 0 at x1,
        // the 49th full-throttle step reaches 196 and gives x2 with an empty meter.
        if (m >= 596f && m <= 604f && (comboValue == 2 || comboValue == 3))
        {
            comboValue++;
            nextComboValue = 0f;
        }
        else if (m >= 396f && m <= 404f && (comboValue == 1 || comboValue == 2))
        {
            comboValue++;
            nextComboValue = 0f;
        }
        else if (m >= 196f && m <= 204f && comboValue == 1)
        {
            comboValue = 2;
            nextComboValue = 0f;
        }
    }

    private void Decay()
    {
        if (nextComboValue > 0f) nextComboValue -= 2f;
        // A drop lands 10 below the lower level's threshold, so the level is quickly regained: x3
        // at 4 falls to 2, becomes x2 at 390, and two full-throttle steps reach 398 and x3 again.
        // A meter just emptied by a promotion also drops on its first decaying step.
        if (nextComboValue < 4f)
        {
            switch (comboValue)
            {
                case 2: comboValue = 1; nextComboValue = 190f; break;
                case 3: comboValue = 2; nextComboValue = 390f; break;
                case 4: comboValue = 3; nextComboValue = 590f; break;
            }
        }
    }

    private void Display()
    {
        var bar = Required(filler);
        // x4 has no case: there is no further level, and the bar keeps its last fill.
        switch (comboValue)
        {
            case 1: bar.fillAmount = nextComboValue / COMBO_1; break;
            case 2: bar.fillAmount = nextComboValue / COMBO_2; break;
            case 3: bar.fillAmount = nextComboValue / COMBO_3; break;
        }
        ShowCombo();
    }

    private void ShowCombo()
    {
        if (comboValue == _shownCombo) return;
        _shownCombo = comboValue;
        Required(combo).SetText($"x{comboValue}");
    }

    private void ShowScore()
    {
        if (score.Equals(_shownScore)) return;
        _shownScore = score;
        Required(scoreText).SetText($"+{score}");
    }

    private void ShowLaps(CheckPointsCircuit circuit)
    {
        if (circuit.CurrentLap == _shownLap && circuit.MaxRounds == _shownRounds) return;
        _shownLap = circuit.CurrentLap;
        _shownRounds = circuit.MaxRounds;
        Required(laps).SetText($"Laps: {_shownLap}/{_shownRounds}");
    }

    /// <summary>The object three levels above the score text.</summary>
    private GameObject ComboPanel()
    {
        // Depends on the scene's hierarchy: moving the score text to another depth selects a
        // different object, or throws if there are too few parents.
        var t = Required(scoreText).transform;
        var panel = t.parent?.parent?.parent
            ?? throw new InvalidOperationException($"DriftScoreManager: the score text '{t.name}' has no object three levels above it for the combo panel.");
        return panel.gameObject;
    }
}
