/*
 * Tests how free-roam points become money, with the score keeper, its labels and the interface
 * built in code. Points enter through IncreaseScore and gather in a chain; StopScore schedules a
 * check one second later, which banks the chain into the total unless points were added since.
 * Banking also updates the best chain and the end labels, and AddMoney pays the total, the best
 * bonus and the top speed. Rig owns the host and must be disposed; its Chain and Bank helpers
 * drive the two halves of that path.
 */
namespace Countersteer.Game.Tests;

/// <summary>The free-roam score keeper and interface, built in code in a scene named after a map.</summary>
public class FreeRoamScoreTests
{
    /// <summary>A "ScoreController" with every label, in the active scene "DesertScene"; one frame is 0.02 s.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly EngineHost host;
        public readonly ScoreCreator score;
        public readonly Dictionary<string, Text> labels = new();

        public Rig(int? storedBest = null)
        {
            (host, _) = DriftRig.NewHost();
            host.Scenes.Register("DesertScene", _ => { });
            host.LoadScene("DesertScene");
            // Stored before the keeper is created, so that it finds the best when it starts.
            if (storedBest is { } b) ProfileStore.SetInt("DesertScene", b);
            var go = new GameObject("ScoreController");
            score = go.AddComponent<ScoreCreator>();
            score.m_TotalScore = Label("total");
            score.m_CurrentScore = Label("chain");
            score.m_BestScore = Label("best");
            score.m_EndGameDriftScore = Label("drift");
            score.m_EndGameDriftMoney = Label("driftMoney");
            score.m_EndGameTopSpeedScore = Label("speed");
            score.m_EndGameTopSpeedMoney = Label("speedMoney");
            score.m_EndGameBestBonus = Label("bonus");
            score.m_EndGameBestBonusMoney = Label("bonusMoney");
            score.m_EndGameTotal = Label("endTotal");
            // The first frame comes only after every label is assigned, so the keeper starts with
            // the complete set.
            host.Step();
        }

        private Text Label(string key) => labels[key] = new GameObject(key).AddComponent<Text>();

        public string this[string key] => labels[key].text;

        /// <summary>Enough calls for the rhythm to add <paramref name="points"/> once, from a fresh keeper.</summary>
        public void Chain(int points)
        {
            while (score.valid != 4) score.IncreaseScore(0);
            // The call made while valid is 4 is the one that adds. The calls before it pass 0 and
            // only move the rhythm on, so the chain grows by exactly these points.
            score.IncreaseScore(points);
        }

        public void Bank()
        {
            // The check falls due one second after the stop, and 1.05 s takes the host just past
            // it. Nothing may be added in between, or the chain stays open.
            score.StopScore();
            host.RunSeconds(1.05f);
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void OnlyEveryFourthCallAddsFromTheFifthOnAndTheChainShowsOnlyWhileNotZero()
    {
        using var rig = new Rig();
        var seen = new List<(int, bool)>();
        for (int call = 1; call <= 9; call++)
        {
            rig.score.IncreaseScore(10);
            rig.host.Step();
            seen.Add((rig.score.m_CurrentScoreInt, rig.labels["chain"].gameObject.activeSelf));
        }
        // Calls 5 and 9 add 10 each, giving 10 and then 20; the other calls leave the chain as it
        // was.
        Assert.Equal(new[] { (0, false), (0, false), (0, false), (0, false), (10, true), (10, true), (10, true), (10, true), (20, true) }, seen);
        Assert.Equal("20", rig["chain"]);
    }

    [Fact]
    public void TwoStopsWithinASecondScheduleOneCheckThatBanksTheChainAfterOneSecond()
    {
        using var rig = new Rig();
        rig.Chain(300);
        rig.score.StopScore();
        rig.host.RunSeconds(0.5f);
        rig.score.StopScore();
        rig.host.RunSeconds(0.45f);
        // Now 0.95 s after the first stop, so its check is still pending.
        Assert.Equal((0, true), (rig.score.m_TotalScoreInt, rig.score.invoked));

        // This is 1.05 s after the first stop but only 0.55 s after the second, so the bank shows
        // that the delay counts from the first.
        rig.host.RunSeconds(0.1f);
        Assert.Equal((300, 0, false), (rig.score.m_TotalScoreInt, rig.score.m_CurrentScoreInt, rig.score.invoked));
        Assert.Equal(("SCORE: 300", "300", "300"), (rig["total"], rig["drift"], rig["driftMoney"]));
        // Runs past the time a check from the second stop would have come, to show that there was
        // none.
        rig.host.RunSeconds(1.5f);
        Assert.Equal(300, rig.score.m_TotalScoreInt);
    }

    [Theory]
    [InlineData(3, 0, 200)]   // calls that do not add leave the chain to be banked
    [InlineData(4, 250, 0)]   // the fourth call adds: the chain goes on, nothing banked
    public void PointsDuringTheSecondKeepTheChainOpen(int callsAfterStop, int chainAfter, int bankedAfter)
    {
        using var rig = new Rig();
        rig.Chain(200);
        rig.score.StopScore();
        // After Chain the next adding call is the fourth. Three calls of 50 leave 200 to be
        // banked, while four make the chain 250 and keep it open.
        for (int i = 0; i < callsAfterStop; i++) rig.score.IncreaseScore(50);
        rig.host.RunSeconds(1.05f);
        Assert.Equal((chainAfter, bankedAfter, false), (rig.score.m_CurrentScoreInt, rig.score.m_TotalScoreInt, rig.score.invoked));
    }

    [Fact]
    public void ASecondStopWithPointsArrivingBetweenTheStopsBanksNothingUntilAQuietSecondFollowsAStop()
    {
        using var rig = new Rig();
        rig.Chain(200);
        rig.score.StopScore();
        rig.host.RunSeconds(0.3f);
        // Adds 50 while the first check is pending, which makes the chain 250 and that check
        // decline to bank.
        rig.Chain(50);
        rig.score.StopScore();
        rig.host.RunSeconds(0.75f);
        // The first stop's check saw points since that stop: the chain goes on, the second stop was ignored.
        Assert.Equal((250, 0, false), (rig.score.m_CurrentScoreInt, rig.score.m_TotalScoreInt, rig.score.invoked));
        // By now 1.75 s have passed since the second stop, so a check of its own would already
        // have banked the 250.
        rig.host.RunSeconds(1f);
        Assert.Equal(0, rig.score.m_TotalScoreInt);

        rig.Bank();
        Assert.Equal((0, 250, "SCORE: 250"), (rig.score.m_CurrentScoreInt, rig.score.m_TotalScoreInt, rig["total"]));
    }

    [Fact]
    public void ABankCheckStillDueWhenTheRunEndsBanksNothingAndStoresNoBest()
    {
        using var rig = new Rig();
        rig.Chain(300);
        rig.score.StopScore();
        rig.host.RunSeconds(0.5f);
        // Ends the run halfway through the delay; the next second carries the host past the time
        // the check was due.
        rig.score.EndRun();
        rig.host.RunSeconds(1f);
        // Empty labels show that nothing was written to them, since even banking an empty chain
        // writes "0".
        Assert.Equal((0, "", ""), (rig.score.m_TotalScoreInt, rig["total"], rig["endTotal"]));
        Assert.False(ProfileStore.HasKey("DesertScene"));
    }

    /// <summary>The player's car with readings the test sets.</summary>
    private sealed class ScriptedCar : Vehicle
    {
        public override int gear => 1;
        /// <summary>
        /// Ignores driver input, so the readings stay as Slide set them.
        /// </summary>
        public override void SetDriverInput(float steer, float throttle, float brake, bool handbrake) { }

        public void Slide(float kmh, float angle, bool drifting)
        {
            // Speed is held in metres per second: 90 km/h becomes 25.
            speedMs = kmh / 3.6f;
            driftAngle = angle;
            isDrifting = drifting;
        }
    }

    [Theory]
    [InlineData(false, 90f, 25f, 0)]
    [InlineData(true, 90f, 25f, 46)]     // two adding steps of 1 + ⌊90 × 25 × 0.01⌋
    [InlineData(true, 45f, 25f, 24)]     // half the speed, about half the points
    [InlineData(true, 90f, -12.5f, 24)]  // half the angle, either way round
    public void TheFeedScoresOnlyWhileDriftingAndMoreForSpeedTimesAngle(bool drifting, float kmh, float angle, int chain)
    {
        using var rig = new Rig();
        var car = new GameObject("Car").AddComponent<ScriptedCar>();
        VehiclePhysics.RegisterPlayerCar(car);
        car.Slide(kmh, angle, drifting);
        var feed = rig.score.gameObject.AddComponent<FreeRoamDriftFeed>();
        feed.score = rig.score;
        // Nine frames reach the adding calls 5 and 9. At 90 km/h and 25 degrees each adds 1 + 22 =
        // 23, together 46. At half the speed or half the angle each adds 1 + 11 = 12, together 24.
        rig.host.RunFrames(9);
        Assert.Equal(chain, rig.score.m_CurrentScoreInt);
        // The top speed is followed even in the row that does not drift.
        Assert.Equal((int)kmh, rig.score.top_speed);
    }

    [Fact]
    public void NewBestsAreStoredUnderTheSceneAndTheTotalLagsOneBank()
    {
        using var rig = new Rig(storedBest: 500);
        Assert.Equal("BEST: 500", rig["best"]);
        var totals = new List<string>();
        // 600 beats the stored 500 and 700 beats 600, while 650 beats nothing, so two bests are
        // counted. The totals are 600 + 0, then 1300 + 1 × 600 = 1900, then 1950 + 2 × 700 = 3350.
        foreach (int chain in new[] { 600, 700, 650 })
        {
            rig.Chain(chain);
            rig.Bank();
            totals.Add(rig["endTotal"]);
        }
        Assert.Equal("BEST: 700", rig["best"]);
        Assert.Equal(("700 X 2", "1400"), (rig["bonus"], rig["bonusMoney"]));
        Assert.Equal(700, ProfileStore.GetInt("DesertScene"));
        Assert.Equal((2, 700), (rig.score.number_of_best, rig.score.best));
        // Each total is drift so far + the bonus as it stood before that bank.
        Assert.Equal(new[] { "600", "1900", "3350" }, totals);
    }

    [Fact]
    public void AStopWithAnEmptyChainBanksZeroAndSetsNoBest()
    {
        using var rig = new Rig();
        // An empty chain still writes the labels, but 0 does not beat a best of 0, so no record is
        // stored.
        rig.Bank();
        Assert.Equal(("SCORE: 0", "0", "BEST: 0"), (rig["total"], rig["endTotal"], rig["best"]));
        Assert.False(ProfileStore.HasKey("DesertScene"));
    }

    [Fact]
    public void ThePayoutIsTheBankedTotalPlusTheBestBonusPlusTheTopSpeedButNotARunningChain()
    {
        using var rig = new Rig();
        ProfileStore.SetInt(PlayerProfile.Money, 5000);
        rig.Chain(1000);
        rig.Bank();
        // The fields are set by hand after the bank, so the payout is known exactly: 1000 + 1 ×
        // 600 = 1600 on top of 5000.
        rig.score.m_TotalScoreInt = 1000;
        rig.score.number_of_best = 1;
        rig.score.best = 600;
        rig.score.AddMoney();
        Assert.Equal(6600, ProfileStore.GetInt(PlayerProfile.Money));

        rig.score.IncreaseTopSpeed(120.7f);
        // This chain is left unbanked. The second payout is 1000 + 600 + 120 = 1720, with 120.7
        // cut to 120 and the 400 left out.
        rig.Chain(400);
        rig.score.AddMoney();
        Assert.Equal(6600 + 1720, ProfileStore.GetInt(PlayerProfile.Money));
        Assert.Equal(1720, rig.score.total);
    }

    [Fact]
    public void ARunWorthMoreThanABalanceHoldsFillsTheBalanceAndNeverTakesMoney()
    {
        using var rig = new Rig();
        ProfileStore.SetInt(PlayerProfile.Money, 5000);
        // Adding the bonus of 2000 to this total goes past the largest int. Plain int arithmetic
        // would wrap to a negative sum and take money away, so both the run's total and the
        // balance must stop at the maximum.
        rig.score.m_TotalScoreInt = int.MaxValue - 10;
        rig.score.number_of_best = 2;
        rig.score.best = 1000;
        rig.score.AddMoney();
        Assert.Equal((int.MaxValue, int.MaxValue), (ProfileStore.GetInt(PlayerProfile.Money), rig.score.total));
    }

    [Fact]
    public void TheTopSpeedKeepsTheHighestWholeValueAndItsLabelsAgreeWithThePayout()
    {
        using var rig = new Rig();
        var seen = new List<(int, string, string)>();
        foreach (float v in new[] { 99.9f, 99.5f, 98f })
        {
            // The marker shows whether the call wrote the label. 99.5 is above the stored whole
            // value 99 and writes "99" again, while 98 is not and leaves the marker.
            rig.labels["speed"].text = "?";
            rig.score.IncreaseTopSpeed(v);
            seen.Add((rig.score.top_speed, rig["speed"], rig["speedMoney"]));
        }
        Assert.Equal(new[] { (99, "99", "99"), (99, "99", "99"), (99, "?", "99") }, seen);
        Assert.Equal(99, rig.score.TopSpeedMoney());
    }

    [Fact]
    public void EscapeTogglesTheExitMessageAndTheEndScreenStopsTheEngineAndPays()
    {
        using var rig = new Rig();
        ProfileStore.SetInt(PlayerProfile.Money, 100);
        var ui = new GameObject("UiFreeroam").AddComponent<InRaceUIScript>();
        ui.m_ExitMessage = new GameObject("Exit Message");
        ui.m_ExitMessage.SetActive(false);
        ui.m_EndScene = new GameObject("End");
        var body = new GameObject("Car") { tag = "Player" };
        body.AddComponent<Rigidbody>();
        var car = body.AddComponent<CarController>();
        car.StartEngine();
        rig.host.Step();
        // The end screen was created active, so the interface itself must have hidden it when it
        // started.
        Assert.False(ui.m_EndScene.activeSelf);

        var seen = new List<bool>();
        for (int press = 0; press < 3; press++)
        {
            // Press and release each get a frame of their own, so every round counts as a new key
            // press.
            rig.host.Input().PressKey(KeyCode.Escape);
            rig.host.Step();
            rig.host.Input().ReleaseKey(KeyCode.Escape);
            rig.host.Step();
            seen.Add(ui.m_ExitMessage.activeSelf);
        }
        Assert.Equal(new[] { true, false, true }, seen);

        rig.Chain(250);
        rig.Bank();
        ui.ShowEndScreen();
        Assert.True(ui.m_EndScene.activeSelf);
        Assert.False(car.engineRunning);
        // The 100 already held, the banked 250, and 250 again as the bonus for one best chain. The
        // car never moved, so the top speed adds nothing.
        Assert.Equal(100 + 250 + 250, ProfileStore.GetInt(PlayerProfile.Money));
    }
}
