/*
 * Pins down the drift scoring rules step by step: points, combo meter, banking, wall hits, wrong
 * way, stars, the end sequence and the double reward. Each test builds a DriftRig, puts the fake
 * car into a drift or straight, runs a counted number of frames and reads the manager's fields and
 * widgets. Many tests write score, comboValue or nextComboValue directly to start near the
 * boundary they examine. The expected numbers hold only while one frame is one 0.02 second physics
 * step.
 */
namespace Countersteer.Game.Tests;

public class DriftScoreTests
{
    /// <summary>
    /// Full throttle adds 4 to the meter per step. The levels therefore take 49, 99 and 149 steps:
    /// 48 × 4 = 192 is still x1, and the next step starts x2 with an empty meter. The later
    /// windows, at 392 and 592, work the same way.
    /// </summary>
    [Fact]
    public void FullThrottleDriftingClimbsTheComboWindowsAndTheMeterStopsAt604()
    {
        using var rig = DriftRig.Create();
        var s = rig.score;
        rig.car.Drift();

        rig.Steps(48);
        Assert.Equal((1, 192f), (s.comboValue, s.nextComboValue));
        rig.Steps(1);
        Assert.Equal((2, 0f), (s.comboValue, s.nextComboValue));
        rig.Steps(98);
        Assert.Equal((2, 392f), (s.comboValue, s.nextComboValue));
        rig.Steps(1);
        Assert.Equal((3, 0f), (s.comboValue, s.nextComboValue));
        rig.Steps(148);
        Assert.Equal((3, 592f), (s.comboValue, s.nextComboValue));
        float barAtX3 = rig.filler.fillAmount;
        rig.Steps(1);
        Assert.Equal((4, 0f), (s.comboValue, s.nextComboValue));
        Assert.Equal("x4", rig.comboText.text);

        // The ceiling of 604 is reached after 151 steps of 4, so the remaining 49 steps show that
        // the meter really stops there. The bar keeps the fill it had at the end of x3.
        rig.Steps(200);
        Assert.Equal((4, 604f), (s.comboValue, s.nextComboValue));
        Assert.Equal(barAtX3, rig.filler.fillAmount);
        Assert.True(rig.comboPanel.activeSelf);
    }

    /// <summary>
    /// Only a throttle of exactly 1 earns the combo gain: x4 gives 3 × 4 + 1 = 13 per step, while
    /// 0.99 at x4 gives just 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 4)]
    [InlineData(2, 1f, 7)]
    [InlineData(3, 1f, 10)]
    [InlineData(4, 1f, 13)]
    [InlineData(1, 0.6f, 1)]
    [InlineData(4, 0.99f, 1)]
    public void EachDriftingStepAddsThreeTimesTheComboPlusOneAtFullThrottleAndOneOtherwise(int combo, float throttle, int gain)
    {
        using var rig = DriftRig.Create();
        rig.score.comboValue = combo;
        // A meter of 100 is far from both ends, so two steps can neither raise nor drop the combo
        // level.
        rig.score.nextComboValue = 100f;
        rig.car.Drift(throttle);

        rig.Steps(2);

        Assert.Equal(2 * gain, rig.score.score);
        Assert.Equal($"+{2 * gain}", rig.scoreText.text);
        // Each drifting step sets the bank countdown back to its full 1.5 seconds, so it has not
        // begun to run down.
        Assert.Equal(1.5f, rig.score.timeLeft);
    }

    /// <summary>
    /// The refill is 10 below the lower level's full bar, which is 200 points per level: dropping
    /// from x3 to x2 gives 400 − 10 = 390, shown as 390 / 400 = 0.975.
    /// </summary>
    [Theory]
    [InlineData(2, 190f, 0.95f)]
    [InlineData(3, 390f, 0.975f)]
    [InlineData(4, 590f, 590f / 600f)]
    public void WithoutThrottleTheMeterDecaysAndDropsAComboLevel(int combo, float refill, float fill)
    {
        using var rig = DriftRig.Create();
        var s = rig.score;
        s.comboValue = combo;
        s.nextComboValue = 10f;
        rig.car.Drift(throttle: 0f);

        var meter = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            rig.Steps(1);
            meter.Add(s.nextComboValue);
        }
        Assert.Equal(new[] { 8f, 6f, 4f }, meter);
        // The meter loses 2 per step, from 10 to 4 in three steps. The fourth step drops the level
        // instead of leaving 2.
        rig.Steps(1);
        Assert.Equal((combo - 1, refill), (s.comboValue, s.nextComboValue));
        Assert.Equal(fill, rig.filler.fillAmount, 5);
        Assert.Equal($"x{combo - 1}", rig.comboText.text);

        // The refilled meter sits just below the window that gave the level, so full throttle wins it back.
        rig.car.Drift(throttle: 1f);
        rig.Steps(1);
        Assert.Equal((combo - 1, refill + 4f), (s.comboValue, s.nextComboValue));
        rig.Steps(1);
        Assert.Equal((combo, 0f), (s.comboValue, s.nextComboValue));
    }

    [Fact]
    public void APendingScoreIsBanked1Point5SecondsAfterTheDriftEnds()
    {
        using var rig = DriftRig.Create();
        var s = rig.score;
        rig.car.Drift(throttle: 0.5f);
        // One drifting step sets the countdown and opens the combo panel. The pending score is
        // written afterwards, so it is exactly 500 when the countdown starts.
        rig.Steps(1);
        s.score = 500f;
        rig.car.Straight();

        // 1.5 s is 75 steps; the float countdown may need one more.
        rig.Steps(74);
        Assert.Equal(0f, s.totalScore);
        Assert.True(rig.comboPanel.activeSelf);
        rig.Steps(2);
        Assert.Equal(500f, s.totalScore);
        Assert.Equal(0f, s.score);
        Assert.Equal("+0", rig.scoreText.text);
        Assert.False(rig.comboPanel.activeSelf);
        // The total text gets one more step, as it need not show the banked points in the step
        // that banks them.
        rig.Steps(1);
        Assert.Equal("Score: 500", rig.totalText.text);

        // Once banked, every further straight step banks nothing more.
        rig.Steps(20);
        Assert.Equal(500f, s.totalScore);
        Assert.Equal((1, 0f), (s.comboValue, s.nextComboValue));
    }

    [Fact]
    public void AWallHitResetsTheComboButKeepsThePendingScore()
    {
        using var rig = DriftRig.Create();
        var s = rig.score;
        rig.car.Drift();
        // Sixty steps are enough for x2, which starts at step 49, and leave the meter partly
        // filled, so the reset has both values to clear.
        rig.Steps(60);
        Assert.Equal(2, s.comboValue);
        float pending = s.score;

        rig.car.collided = true;
        rig.Steps(1);

        Assert.False(rig.car.collided);
        Assert.Equal((1, 0f), (s.comboValue, s.nextComboValue));
        Assert.Equal(0f, rig.filler.fillAmount);
        Assert.Equal("x1", rig.comboText.text);
        // The car is still sliding, but the step that handles the hit adds no points.
        Assert.Equal(pending, s.score);
        Assert.False(s.wallHit);

        // Scoring resumes at once at x1 with full throttle: 3 × 1 + 1 = 4.
        rig.Steps(1);
        Assert.Equal(pending + 4, s.score);
    }

    /// <summary>
    /// Below 2000 the bar grows by 0.33 per 1000 points, so 1500 gives 0.495, and 2000 itself gives
    /// 0.66. Above that it is the total divided by 3000, so 2500 gives about 0.833, and it stays at
    /// 1 beyond 3000.
    /// </summary>
    [Theory]
    [InlineData(500f, 0.165f, 0)]
    [InlineData(999f, 0.32967f, 0)]
    [InlineData(1000f, 0.33f, 1)] // exactly at a threshold the star is earned, as on the end screen
    [InlineData(1500f, 0.495f, 1)]
    [InlineData(2000f, 0.66f, 2)]
    [InlineData(2500f, 2500f / 3000f, 2)]
    [InlineData(3000f, 1f, 3)]
    [InlineData(3500f, 1f, 3)]
    public void TheLiveStarBarFillsByBandAndTintsTheEarnedStars(float total, float fill, int tinted)
    {
        using var rig = DriftRig.Create();
        rig.score.totalScore = total;
        rig.Steps(1);

        Assert.Equal(fill, rig.liveStars.fillAmount, 4);
        var stars = new[] { rig.starA, rig.starB, rig.starC };
        // Compares all three stars, so a star tinted too early fails just like one left untinted.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < tinted), stars.Select(st => st.color == DriftScoreManager.EarnedStarTint));
    }

    [Fact]
    public void GoingBackFreezesThePendingScoreAndShowsTheWarning()
    {
        using var rig = DriftRig.Create();
        var s = rig.score;
        rig.car.Drift();
        rig.Steps(5);
        rig.car.Straight();
        // Five straight steps start the countdown, so the test can tell a frozen timer from one
        // that is merely full.
        rig.Steps(5);
        (float pending, float left) = (s.score, s.timeLeft);

        // Passing checkpoint 3 twice in a row counts as going back.
        rig.Pass(1, 2, 3, 3);
        rig.car.collided = true;
        // These 100 steps last 2 seconds, longer than the 1.5 second countdown; without the freeze
        // the score would be banked. The collision flag also stays set, as the step handles
        // nothing.
        rig.Steps(100);

        Assert.True(rig.goingBack.activeSelf);
        Assert.Equal((pending, left), (s.score, s.timeLeft));
        Assert.True(rig.car.collided);

        // Passing checkpoint 3 once more ends the wrong-way state, and the warning disappears with
        // the next step.
        rig.Pass(3);
        rig.Steps(1);
        Assert.False(rig.goingBack.activeSelf);
    }

    [Fact]
    public void WithoutACircuitTheStepDoesNothing()
    {
        using var rig = DriftRig.Create();
        EngineObject.Destroy(rig.circuit.gameObject);
        // The frame after Destroy lets the removal take effect before the readings change.
        rig.Steps(1);
        rig.score.totalScore = 1500f;
        rig.car.Drift();
        rig.Steps(10);

        Assert.Equal(0f, rig.score.score);
        // The text still shows the 0 written while the circuit existed, although the total is now
        // 1500.
        Assert.Equal("Score: 0", rig.totalText.text);
    }

    [Fact]
    public void TheLapTextKeepsTheLastLapAndTheEndScreenFadesIn2SecondsAfterTheEnd()
    {
        using var rig = DriftRig.Create();
        // Fifteen passes complete three laps of five checkpoints without ending the level; the
        // next pass of checkpoint 1 does that.
        rig.Pass(1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2, 3, 4, 5);
        rig.Steps(1);
        Assert.Equal("Laps: 3/3", rig.lapsText.text);
        rig.score.score = 250f;

        rig.Pass(1);
        rig.Steps(1);
        Assert.True(rig.score.isLevelEnded);
        Assert.Equal("Laps: 3/3", rig.lapsText.text);
        Assert.True(rig.confetti.activeSelf);

        // With the step before it this makes 1.92 seconds, just short of the 2 second delay. The
        // driving controls have almost faded out by then, and the following 0.2 seconds cross the
        // limit.
        rig.host.RunSeconds(1.9f);
        Assert.False(rig.endScreen.activeSelf);
        Assert.True(rig.controls.alpha < 0.1f);
        rig.host.RunSeconds(0.2f);
        Assert.True(rig.endScreen.activeSelf);
        // The pending 250 points are banked by the end sequence itself, without waiting for the
        // usual countdown.
        Assert.Equal(250f, rig.score.totalScore);
        Assert.Equal(0f, rig.score.score);
        Assert.Equal(0.333f, rig.starFiller.fillAmount);
        // The rig's camera starts without a sound source, so the single one was added by the end
        // of the level, and added once.
        Assert.Single(Camera.main!.gameObject.GetComponents<AudioSource>());

        rig.host.RunSeconds(2.1f);
        Assert.Equal(1f, rig.endScreen.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal("Laps: 3/3", rig.lapsText.text);
        // No advertisement fills in this rig, so no double reward is offered.
        Assert.False(rig.doubleReward.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(999f, 0.333f, 0)] // the end screen shows at least one star; none is stored
    [InlineData(1000f, 0.333f, 1)]
    [InlineData(1999f, 0.333f, 1)]
    [InlineData(2000f, 0.666f, 2)]
    [InlineData(2999f, 0.666f, 2)]
    [InlineData(3000f, 1f, 3)]
    public void ATotalExactlyAtAThresholdEarnsThatStarOnTheEndScreen(float total, float fill, int stored)
    {
        using var rig = DriftRig.Create();
        rig.Pass(1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2, 3, 4, 5);
        rig.Steps(1);
        rig.score.totalScore = total;
        // With nothing pending, the total stays exactly at the tested value when the end sequence
        // banks the score.
        rig.score.score = 0f;
        rig.Pass(1);
        rig.host.RunSeconds(2.1f);
        Assert.True(rig.endScreen.activeSelf);
        Assert.Equal(fill, rig.starFiller.fillAmount);
        Assert.Equal(stored, EndDriftLevels.StarsFor(total, rig.circuit));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void FillStarsOutsideOneToThreeChangesNothing(int stars)
    {
        using var rig = DriftRig.Create();
        // One, two and three stars fill the bar to 0.333, 0.666 and 1, so 0.5 can survive only if
        // nothing is written.
        rig.starFiller.fillAmount = 0.5f;
        rig.score.FillStars(stars);
        Assert.Equal(0.5f, rig.starFiller.fillAmount);
    }

    /// <summary>
    /// The rig has no EndDriftLevels, so the level itself pays nothing and 5000 is the full
    /// expected balance.
    /// </summary>
    [Fact]
    public void ADoubleRewardAdvertisementLeftEarlyPaysNothingExtra()
    {
        using var rig = DriftRig.Create(rewardedFills: true);
        ProfileStore.SetInt(PlayerProfile.Money, 5000);
        rig.DriveAllLaps();
        rig.host.RunSeconds(2.2f);
        Assert.True(rig.doubleReward.gameObject.activeSelf);

        rig.doubleReward.onClick.Invoke();
        // One second is too short to earn the reward; the test that is paid watches for 5.5
        // seconds before closing.
        rig.host.RunSeconds(1f);
        Assert.True(rig.sdk.Test.PressClose());
        // The long wait would also catch a payment that arrives late.
        rig.host.RunSeconds(6f);

        Assert.Equal(5000, ProfileStore.GetInt(PlayerProfile.Money));
        Assert.Equal("+1000", rig.moneyText.text);
    }

    [Fact]
    public void EachEarnedDoubleRewardPays1000AndOnlyCodeListenersAreReplaced()
    {
        using var rig = DriftRig.Create(rewardedFills: true);
        int sceneBound = 0;
        var counter = new GameObject("Counter").AddComponent<ClickCounter>();
        // Stands for a click wired up in a scene: the target is found by component and method
        // name, and it is held in bindings, apart from the listeners added by code.
        rig.doubleReward.onClick.bindings.Add(new EventBinding { target = counter.gameObject, component = nameof(ClickCounter), method = nameof(ClickCounter.Count) });
        rig.doubleReward.onClick.AddListener(() => sceneBound += 100);
        ProfileStore.SetInt(PlayerProfile.Money, 5000);

        rig.DriveAllLaps();
        rig.host.RunSeconds(2.2f);
        Assert.True(rig.doubleReward.gameObject.activeSelf);
        // The count covers code listeners only. The test's own listener has been replaced by the
        // manager's, so it is 1 and not 2, and the binding is not part of it.
        Assert.Equal(1, rig.doubleReward.onClick.listenerCount);

        for (int press = 0; press < 2; press++)
        {
            rig.doubleReward.onClick.Invoke();
            // Watching for 5.5 seconds earns the reward before the advertisement is closed; the
            // wait after closing gives the payment time to arrive before the next press.
            rig.host.RunSeconds(5.5f);
            Assert.True(rig.sdk.Test.PressClose());
            rig.host.RunSeconds(1.5f);
        }

        Assert.Equal(7000, ProfileStore.GetInt(PlayerProfile.Money));
        Assert.Equal("+2000", rig.moneyText.text);
        // The scene binding ran on both presses, while the replaced listener, which would have
        // added 100 each time, never ran.
        Assert.Equal(2, counter.clicks);
        Assert.Equal(0, sceneBound);
    }

    [Fact]
    public void AfterTheEndTheCarIsBrakedToRest()
    {
        using var rig = DriftRig.Create();
        var body = new GameObject("Car").AddComponent<Rigidbody>();
        // Without gravity only the braking changes the speed.
        body.useGravity = false;
        rig.car.body = body;
        rig.Steps(1);
        body.velocity = new System.Numerics.Vector3(0, 0, 30);

        rig.DriveAllLaps();
        rig.Steps(1);
        Assert.Same(body, rig.score.car);
        // A single step must take away at least 97.9 % of the speed: from 30 at most 0.63 may
        // remain.
        Assert.InRange(body.velocity.Length(), 0f, 30f * 0.021f);
        rig.Steps(3);
        Assert.True(body.velocity.Length() < 1e-3f);
    }

    private sealed class ClickCounter : Behaviour
    {
        public int clicks;
        public void Count() => clicks++;
    }
}
