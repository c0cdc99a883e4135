/*
 * Runs the parking scene through its win, hit, refill, fail, pause and exit paths, with a new
 * `Lot` for each case. A `Lot` builds a host, stores a known balance, loads one layout and parks
 * the car at the start. A test then places the car with `Park` or `Touch`, or calls the level
 * directly, lets frames pass and reads the screens, the lives and the static time, sound and
 * profile state. The win countdown takes three seconds and the continue offer five, so many waits
 * end just past or just short of those limits.
 */
using System.Numerics;

namespace Countersteer.Game.Tests;

/// <summary>
/// The parking level's rules on the shipped scene: the car is set down at rest where each case needs it, so trigger entries and wheel positions come from the real physics and the real car.
/// </summary>
public class ParkingLevelTests
{
    /// <summary>"OpenCityParking" at a layout, the car held still by code; one frame is one physics step.</summary>
    private sealed class Lot : IDisposable
    {
        /// <summary>
        /// Tests advance the game only through this host: no frame, physics step or countdown tick
        /// happens between two asserts unless a Run or Step call stands there.
        /// </summary>
        public readonly EngineHost host;
        public readonly AdsSdkService sdk;
        public readonly EndLevelScript level;
        public readonly Vehicle car;

        /// <summary>
        /// `layout` counts from zero while the scene's objects count from one, so 3 loads "Layout
        /// 4". With `adsFill` false the continue panel comes up without its Watch Ad button, so a
        /// test of the rewarded path has to pass true.
        /// </summary>
        public Lot(int layout = 0, bool adsFill = false)
        {
            (host, sdk) = DriftRig.NewHost(adsFill);
            ContentSetup.Attach(host);
            // A fixed balance lets the payout test expect an exact sum: 5000 plus one payment of
            // 1000 is 6000.
            ProfileStore.SetInt(PlayerProfile.Money, 5000);
            ParkingSceneTests.LoadLayout(host, layout);
            if (adsFill)
            {
                // The preload is only a request, so a second of frames follows to let the
                // advertisement arrive before a test opens the continue panel.
                AdsManager.Instance.PreloadAdRequests();
                host.RunSeconds(1);
            }
            // The level and the car belong to the loaded scene, so they can be looked up only
            // after `LoadLayout`. A test that loads another scene must not go on using these two
            // fields.
            level = host.FindByPath("TorvelCanvas")!.GetComponent<EndLevelScript>()!;
            car = VehiclePhysics.ActiveCar!;
            Park(new Vector3(0f, 0f, -34f));
        }

        /// <summary>Sets the car down with its centre at <paramref name="at"/>, facing +z.</summary>
        public void Park(Vector3 at)
        {
            // Both velocities are cleared along with the pose, or the car would carry its old
            // motion on from the new place. The two frames afterwards let physics report the
            // trigger entry and the scripts react to it; they also count towards a countdown that
            // is already running.
            var body = car.GetComponent<Rigidbody>()!;
            body.position = at;
            body.rotation = Quaternion.Identity;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            host.RunFrames(2);
        }

        /// <summary>
        /// Finds hidden screens too, which is why tests can assert that `activeSelf` is false. The
        /// path is not checked here: a misspelt name gives null and fails where the result is used.
        /// </summary>
        public GameObject Screen(string name) => host.FindByPath("TorvelCanvas/" + name)!;
        public string Digit => Screen("Counting/Digit").GetComponent<Text>()!.text;
        public float Bar => Screen("Lives/Bar/Fill").GetComponent<Image>()!.fillAmount;
        /// <summary>
        /// The layout comes from the stored level number, so a stored 3 looks under "Levels/Layout
        /// 4". Changing that number in the middle of a test would send the lookup to another
        /// layout.
        /// </summary>
        public Transform Obstacle(string name) => host.FindByPath($"Levels/Layout {ProfileStore.GetInt(PlayerProfile.CurrentSelectedLevel) + 1}/{name}")!.transform;

        /// <summary>Drops a small box named <paramref name="name"/> onto a point; it enters any trigger there.</summary>
        public GameObject Drop(string name, Vector3 at)
        {
            // The box is 0.5 on a side with its centre lifted by 0.5, so it starts with its
            // underside 0.25 above the given point and clear of the ground. It needs the Rigidbody
            // and the collider before the three frames run, as those frames deliver the trigger
            // entry.
            var go = new GameObject(name);
            go.transform.position = at + new Vector3(0f, 0.5f, 0f);
            go.AddComponent<Rigidbody>();
            go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
            host.RunFrames(3);
            return go;
        }

        public void Dispose() => host.Dispose();
    }

    // Layout 1's bay: centre (0, 6), 3.6 wide, 6.4 long. The wheels sit ±0.705 across and ±1.285 along.
    private static readonly Vector3 FrontWheelsInBay = new(0f, 0f, 1.8f);
    /// <summary>
    /// The bay spans x -1.8 to 1.8 and z 2.8 to 9.2. At z 1.8 the front wheels stand at 3.085, just
    /// inside, and the rear ones at 0.515, outside. Moving the car to x 2.2 puts its front wheels
    /// at 1.495 and 2.905, so only one is in.
    /// </summary>
    private static readonly Vector3 OneWheelInBay = new(2.2f, 0f, 1.8f);

    /// <summary>
    /// Both rows must give the same result, as the number of wheels inside makes no difference once
    /// there is one. The digit is read after each full second, and two spare frames follow before
    /// the win is checked, so the test does not hang on the exact frame in which zero becomes a
    /// win.
    /// </summary>
    [Theory]
    [InlineData(true, false)]    // one front wheel inside the box is enough
    [InlineData(false, false)]   // two front wheels inside
    public void AWheelInTheBayStartsTheCountdownAndTheWinComesThreeSecondsLater(bool oneWheel, bool _)
    {
        using var lot = new Lot();
        lot.Park(oneWheel ? OneWheelInBay : FrontWheelsInBay);

        Assert.True(lot.level.isCounting);
        Assert.True(lot.Screen("Counting").activeSelf);
        Assert.Equal("3", lot.Digit);
        var digits = new List<string>();
        for (int s = 0; s < 3; s++)
        {
            lot.host.RunSeconds(1f);
            digits.Add(lot.Digit);
        }
        lot.host.RunFrames(2);
        Assert.Equal(new[] { "2", "1", "0" }, digits);
        Assert.True(lot.level.isEnded);
        Assert.True(lot.Screen("End").activeSelf);
        Assert.False(lot.Screen("Counting").activeSelf);
    }

    /// <summary>
    /// Two conditions are told apart here: `triggeredCheck`, set by an entry into the bay, and a
    /// wheel inside the box. Each row after the first removes one of them.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]    // something else armed the test; the car's wheels then start it with no entry of their own
    [InlineData(false, true, false)]  // nothing entered: the wheels alone never start it
    [InlineData(true, false, false)]  // armed, but no wheel in the box yet
    public void AnEntryOfAnythingArmsTheTestAndOnlyAWheelInsideStartsTheCountdown(bool otherEnters, bool wheelsIn, bool counting)
    {
        using var lot = new Lot();
        var colider = lot.car.transform.Find("Colider")!.gameObject;
        // With its Colider switched off the car can't enter the trigger itself, so
        // `triggeredCheck` can come only from the dropped trolley. The trolley lands at x 1, z 7,
        // well inside the bay.
        colider.SetActive(false);
        if (otherEnters) lot.Drop("Shopping Trolley", new Vector3(1f, 0f, 7f));
        Assert.Equal(otherEnters, lot.host.FindByPath("Levels/Layout 1/Spot")!.GetComponent<CheckPointScript>()!.triggeredCheck);
        Assert.False(lot.level.isCounting);

        // Twenty frames pass between the entry and the wheels' arrival, so the first row also
        // shows that the armed state lasts and need not fall in the same frame as the wheel test.
        lot.host.RunFrames(20);
        if (wheelsIn) lot.Park(FrontWheelsInBay);
        Assert.Equal(counting, lot.level.isCounting);
    }

    /// <summary>
    /// The countdown gets 1.1 seconds before the pause and 2 after it, 3.1 in all, so it ends only
    /// if it resumes from where it stood. The 5 seconds in between are longer than the whole
    /// countdown and would win the level if the pause did not hold it.
    /// </summary>
    [Fact]
    public void LeavingTheBayDoesNotStopTheCountdownAndPausingHoldsTheDigit()
    {
        using var lot = new Lot();
        lot.Park(FrontWheelsInBay);
        lot.host.RunSeconds(1.1f);
        lot.Park(new Vector3(0f, 0f, -30f));

        lot.Screen("Pause Button").GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal((0f, true), (Time.timeScale, AudioListener.pause));
        lot.host.RunSeconds(5f);
        Assert.Equal(("2", true, false), (lot.Digit, lot.level.isCounting, lot.level.isEnded));

        lot.Screen("Pause/Card/Resume").GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal((1f, false, false), (Time.timeScale, AudioListener.pause, lot.Screen("Pause").activeSelf));
        lot.host.RunSeconds(2f);
        Assert.Equal(("0", true), (lot.Digit, lot.level.isEnded));
    }

    /// <summary>
    /// Layout index 2 is won, so the level to open is index 3 and the keys end in 3. The generic
    /// key and the city open in every row; the key with the "parking" prefix is written only when
    /// world 3, the parking entry of the list, is current.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]     // started from the map's parking card: the grid's key opens too
    [InlineData(0, 0)]     // the career's current world is a drift world: its keys are left alone
    [InlineData(null, 0)]  // no career object at all
    public void TheWinPays1000OnceAndOpensTheNextLevelAndTheCity(int? world, int gridKey)
    {
        using var lot = new Lot(layout: 2);
        if (world is { } w)
        {
            var career = DriftRig.Career(("winter", 8, "WinterScene"), ("desert", 8, "DesertScene"), ("mountain", 8, "MountainScene"), ("parking", 6, "OpenCityParking"));
            lot.host.Step();
            career.SetWorldData(w);
        }

        // X comes to -13.485, so the wheels stand at x -14.19 and -12.78 and at z 8.715 and
        // 11.285, the car facing +z as `Park` leaves it.
        lot.Park(FrontWheelsInBay with { X = -14f + 1.8f - 1.285f, Z = 10f });
        lot.Park(new Vector3(0f, 0f, -30f));
        lot.host.RunSeconds(3.1f);
        Assert.True(lot.level.isEnded);
        // Starts a second countdown after the win and lets it run out. The balance of 6000 below
        // then proves that the 1000 is paid once, where a second payment would make 7000.
        lot.level.ResetCount();
        lot.host.RunSeconds(3.1f);

        Assert.Equal(6000, ProfileStore.GetInt(PlayerProfile.Money));
        Assert.Equal((1, 1), (ProfileStore.GetInt("level_locked_3"), ProfileStore.GetInt("city_map")));
        Assert.Equal(gridKey, ProfileStore.GetInt("parking_level_locked_3"));
        Assert.False(ProfileStore.HasKey("winter_level_locked_3"));
    }

    // Layout 4's slalom cones.
    private static readonly string[] Cones = { "Cone 1", "Cone 2", "Cone 3" };

    /// <summary>Sets the car down on an obstacle (its Colider enters the trigger), then back at the start.</summary>
    private static void Touch(Lot lot, string obstacle)
    {
        // Y is set to 0 because an obstacle's own position need not lie on the ground. The car
        // leaves again at once, so it is not standing in the cone when the next one is tried. One
        // touch takes four frames, two for each `Park`.
        lot.Park(lot.Obstacle(obstacle).position with { Y = 0f });
        lot.Park(new Vector3(0f, 0f, -34f));
    }

    [Fact]
    public void ThreeHitsEmptyTheBarTurnEachHitObstacleRedAndSolidAndBringUpTheContinueOffer()
    {
        using var lot = new Lot(layout: 3);
        var untouched = lot.Obstacle("Cone 4").GetComponent<Renderer>()!;
        // The shared colour of a cone that is not hit is kept for comparison. If a hit painted the
        // shared material instead of the cone's own copy, every cone using that material would
        // turn red and the later check would fail.
        var before = untouched.sharedMaterial!.color;
        var seen = new List<(int, float, bool)>();
        foreach (var cone in Cones)
        {
            Touch(lot, cone);
            seen.Add((lot.level.lifes, lot.Bar, lot.Screen("Continue").activeSelf));
        }

        // The bar's values are compared exactly: two lives show 0.66 and one shows 0.33, not 2/3
        // and 1/3. The offer appears only with the third hit.
        Assert.Equal(new[] { (2, 0.66f, false), (1, 0.33f, false), (0, 0f, true) }, seen);
        foreach (var cone in Cones)
        {
            var o = lot.Obstacle(cone);
            Assert.Equal(IsHitting.HitColor, o.GetComponent<Renderer>()!.material.color);
            Assert.False(o.GetComponent<BoxCollider>()!.isTrigger);
        }
        Assert.Equal(before, untouched.sharedMaterial!.color);
        Assert.True(lot.Obstacle("Cone 4").GetComponent<BoxCollider>()!.isTrigger);

        // A solid cone takes no more lives; a new hit at 0 lowers the count but offers nothing again.
        lot.Screen("Continue").SetActive(false);
        Touch(lot, "Cone 1");
        Touch(lot, "Cone 4");
        Assert.Equal((-1, false), (lot.level.lifes, lot.Screen("Continue").activeSelf));
    }

    /// <summary>
    /// The hit test goes by the name of the entering object, and case, spelling and a trailing
    /// space all matter. The last assert ties the two effects together: the cone turns solid just
    /// when the life is lost.
    /// </summary>
    [Theory]
    [InlineData("Colider", 2)]
    [InlineData("colider", 3)]
    [InlineData("Collider", 3)]
    [InlineData("Colider ", 3)]
    public void OnlyAColliderNamedExactlyColiderCostsALife(string name, int lives)
    {
        using var lot = new Lot(layout: 3);
        lot.Drop(name, lot.Obstacle("Cone 5").position with { Y = 0f });
        Assert.Equal(lives, lot.level.lifes);
        Assert.Equal(lives == 2, !lot.Obstacle("Cone 5").GetComponent<BoxCollider>()!.isTrigger);
    }

    [Fact]
    public void HitsStillCountDuringTheCountdownAndAfterTheWinButTheWinNeverOffersAContinue()
    {
        using var lot = new Lot(layout: 3);
        // One life left makes the next hit the last one, and `ResetCount` starts the win countdown
        // without driving into the bay. The hit after the win still takes the count to 0, but the
        // offer must stay shut.
        lot.level.lifes = 1;
        lot.level.ResetCount();
        lot.host.RunSeconds(3.1f);
        Touch(lot, "Cone 1");
        Assert.Equal((true, 0, false), (lot.level.isEnded, lot.level.lifes, lot.Screen("Continue").activeSelf));
    }

    /// <summary>
    /// The offer opens while the win countdown is running. The win arrives first, at three seconds
    /// against five, and the further 4 seconds carry the test past the moment when the offer would
    /// have failed the level.
    /// </summary>
    [Fact]
    public void AWinWhileTheContinueOfferIsOpenClosesItSoNoFailFollows()
    {
        using var lot = new Lot(layout: 3);
        lot.level.lifes = 1;
        lot.level.ResetCount();
        Touch(lot, "Cone 1");
        Assert.True(lot.Screen("Continue").activeSelf);

        lot.host.RunSeconds(3.1f);
        Assert.Equal((true, false), (lot.level.isEnded, lot.Screen("Continue").activeSelf));
        lot.host.RunSeconds(4f);
        Assert.Equal((false, 1f, false), (lot.Screen("Fail").activeSelf, Time.timeScale, AudioListener.pause));
        Assert.True(lot.Screen("End/Card/Buttons/Next").activeInHierarchy);
    }

    [Fact]
    public void TheContinueOfferComesOnceARunAndRunningOutAgainAfterARefillFailsAtOnce()
    {
        using var lot = new Lot(layout: 3);
        foreach (var cone in Cones) Touch(lot, cone);
        Assert.True(lot.Screen("Continue").activeSelf);
        // A finished refill puts the lives back to 3 but does not renew the offer. Three more hits
        // are therefore needed, on cones 4 to 6, because the first three are solid by now and cost
        // nothing.
        lot.level.RewardedEndForRefill(true);

        foreach (var cone in new[] { "Cone 4", "Cone 5" }) Touch(lot, cone);
        Assert.Equal((1, false), (lot.level.lifes, lot.Screen("Fail").activeSelf));
        Touch(lot, "Cone 6");
        Assert.Equal((0, false, true), (lot.level.lifes, lot.Screen("Continue").activeSelf, lot.Screen("Fail").activeSelf));
        Assert.Equal((0f, true), (Time.timeScale, AudioListener.pause));
    }

    /// <summary>
    /// In the row with three hits the continue offer is already counting down from five. The 3.1
    /// second wait is enough for the win and too short for the offer's fail, so the win text can be
    /// read.
    /// </summary>
    [Theory]
    [InlineData(0, "A clean stop in the bay")]
    [InlineData(1, "Parked, after 1 hit")]
    [InlineData(3, "Parked, after 3 hits")]   // the last life gone, the offer open, and still won
    public void TheWinScreenSaysHowTheCarCameIn(int hits, string detail)
    {
        using var lot = new Lot(layout: 3);
        foreach (var cone in Cones.Take(hits)) Touch(lot, cone);
        lot.level.ResetCount();
        lot.host.RunSeconds(3.1f);
        Assert.True(lot.Screen("End").activeSelf);
        Assert.Equal(detail, lot.Screen("End/Card/Detail").GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Shows the panel directly, with no hits, to test its timer alone. After 3.05 seconds the
    /// counter has gone from 5 to 2; hiding and showing the panel must bring it back to 5, or the
    /// time already spent would shorten the second offer. Then 4.9 seconds leave 1, and 0.2 more
    /// pass the five-second limit and fail the level.
    /// </summary>
    [Fact]
    public void TheContinueCountdownFailsTheLevelAtFiveSecondsAndStartsOverWhenShownAgain()
    {
        using var lot = new Lot();
        var panel = lot.Screen("Continue");
        var counter = lot.Screen("Continue/Card/Counter").GetComponent<Text>()!;
        panel.SetActive(true);
        Assert.False(lot.Screen("Continue/Card/Watch Ad").activeSelf);
        lot.host.RunSeconds(3.05f);
        Assert.Equal("2", counter.text);
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(("5", 5), (counter.text, panel.GetComponent<ContinuePlaying>()!.counter));

        lot.host.RunSeconds(4.9f);
        Assert.Equal(("1", false), (counter.text, lot.Screen("Fail").activeSelf));
        lot.host.RunSeconds(0.2f);
        Assert.Equal("0", counter.text);
        Assert.True(lot.Screen("Fail").activeSelf);
        Assert.False(panel.activeSelf);
        Assert.Equal((0f, true), (Time.timeScale, AudioListener.pause));

        // Both ways out load with the time and the sound back.
        lot.Screen("Fail/Card/Buttons/Restart").GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal((1f, false), (Time.timeScale, AudioListener.pause));
    }

    [Fact]
    public void ARefillCompletedAfterAPauseRestoresThreeLivesAndAFullBarAndAnUnfinishedOneNothing()
    {
        using var lot = new Lot(layout: 3);
        foreach (var cone in Cones) Touch(lot, cone);
        // The pause sets the time scale to 0 before either report. The unfinished refill must
        // leave that 0 alone, while the finished one has to bring back time and sound as well as
        // the lives.
        lot.level.Pause();
        lot.level.RewardedEndForRefill(false);
        Assert.Equal((0, 0f, true, 0f), (lot.level.lifes, lot.Bar, lot.Screen("Continue").activeSelf, Time.timeScale));

        lot.level.RewardedEndForRefill(true);
        Assert.Equal((3, 1f, false, 1f, false), (lot.level.lifes, lot.Bar, lot.Screen("Continue").activeSelf, Time.timeScale, AudioListener.pause));
    }

    [Fact]
    public void TheAdvertisementButtonShowsTheRewardedAdWithTimeStoppedAndItsRewardRefills()
    {
        using var lot = new Lot(layout: 3, adsFill: true);
        foreach (var cone in Cones) Touch(lot, cone);
        Assert.True(lot.Screen("Continue/Card/Watch Ad").activeSelf);
        // One tick brings the counter to 4 before the advertisement opens. It still reads 4 after
        // six seconds of showing, which proves that the offer does not run out behind the
        // advertisement.
        lot.host.RunSeconds(1.05f);

        lot.host.Ui().Click("TorvelCanvas/Continue/Card/Watch Ad");
        lot.host.RunFrames(3);
        Assert.True(AdsManager.Instance.isRewardedShowing);
        Assert.Equal((0f, true), (Time.timeScale, AudioListener.pause));
        // Six seconds of showing before the close earn the reward in this test; the tests that
        // close after one second or less get none.
        lot.host.RunSeconds(6f);
        Assert.Equal("4", lot.Screen("Continue/Card/Counter").GetComponent<Text>()!.text);
        lot.sdk.Test.PressClose();
        lot.host.RunSeconds(1f);

        Assert.Equal((3, 1f, false, 1f, false), (lot.level.lifes, lot.Bar, lot.Screen("Continue").activeSelf, Time.timeScale, AudioListener.pause));
        Assert.False(lot.Screen("Fail").activeSelf);
    }

    [Fact]
    public void LeavingTheAdvertisementEarlyLetsTheCountdownGoOnAndAReportAfterTheFailChangesNothing()
    {
        using var lot = new Lot(layout: 3, adsFill: true);
        foreach (var cone in Cones) Touch(lot, cone);
        lot.host.Ui().Click("TorvelCanvas/Continue/Card/Watch Ad");
        lot.host.RunSeconds(1f);
        lot.sdk.Test.PressClose();
        lot.host.RunSeconds(0.5f);
        Assert.Equal((1f, false, 0), (Time.timeScale, AudioListener.pause, lot.level.lifes));

        // Five more seconds use up what was left of the offer. The reward report that comes after
        // the fail is then ignored: lives stay at 0, time stays stopped and the fail screen stays
        // up.
        lot.host.RunSeconds(5f);
        Assert.True(lot.Screen("Fail").activeSelf);
        lot.level.RewardedEndForRefill(true);
        Assert.Equal((0, 0f, true), (lot.level.lifes, Time.timeScale, lot.Screen("Fail").activeSelf));
    }

    [Fact]
    public void AfterAnAdvertisementLeftEarlyWatchAdStillShowsOneAndItsRewardRefills()
    {
        using var lot = new Lot(layout: 3, adsFill: true);
        foreach (var cone in Cones) Touch(lot, cone);
        lot.host.Ui().Click("TorvelCanvas/Continue/Card/Watch Ad");
        lot.host.RunSeconds(1f);
        lot.sdk.Test.PressClose();
        // A second show needs both a new advertisement ready and time running again, so the test
        // waits for the two together, for at most 100 frames, before it taps again.
        lot.host.RunUntil(() => AdsManager.Instance.CanShowRewardAd() && Time.timeScale == 1f, maxFrames: 100);

        lot.host.Ui().Click("TorvelCanvas/Continue/Card/Watch Ad");
        lot.host.RunFrames(3);
        Assert.True(AdsManager.Instance.isRewardedShowing);
        lot.host.RunSeconds(6f);
        lot.sdk.Test.PressClose();
        lot.host.RunSeconds(1f);
        Assert.Equal((3, false, 1f), (lot.level.lifes, lot.Screen("Continue").activeSelf, Time.timeScale));
    }

    [Fact]
    public void AShowThatNeverOpensGivesTheTimeAndTheSoundBack()
    {
        using var lot = new Lot(layout: 3, adsFill: true);
        foreach (var cone in Cones) Touch(lot, cone);
        // Makes the next show fail without opening. Time already stands still one step after the
        // tap, before the show's outcome is known, so the failure path has to restore it; four
        // seconds are allowed for that. No life comes back.
        lot.sdk.Test.ScriptShowFailure(null);
        lot.host.Ui().Click("TorvelCanvas/Continue/Card/Watch Ad");
        lot.host.Step();
        Assert.Equal(0f, Time.timeScale);
        lot.host.RunSeconds(4f);
        Assert.False(AdsManager.Instance.isRewardedShowing);
        Assert.Equal((1f, false, 0), (Time.timeScale, AudioListener.pause, lot.level.lifes));
    }

    [Fact]
    public void ASecondTapOnWatchAdStartsNoSecondShowAndLeavingTheOneShownEarlyStillGivesTheTimeBack()
    {
        using var lot = new Lot(layout: 3, adsFill: true);
        foreach (var cone in Cones) Touch(lot, cone);
        // Clears the recorded calls so that `Assert.Single` counts only the shows started by the
        // two taps. The taps invoke the button directly with no frame between them, so the second
        // comes before the first show can cover it.
        lot.sdk.Test.ClearCalls();
        // Two taps before the advertisement has come up over the button.
        var watchAd = lot.Screen("Continue/Card/Watch Ad").GetComponent<Button>()!;
        watchAd.onClick.Invoke();
        watchAd.onClick.Invoke();
        lot.host.RunFrames(3);
        Assert.Single(lot.sdk.Test.CallsOf(SdkCallKind.Show, AdFormat.Rewarded));
        Assert.True(AdsManager.Instance.isRewardedShowing);

        lot.sdk.Test.PressClose();
        lot.host.RunSeconds(0.5f);
        Assert.Equal((1f, false, 0), (Time.timeScale, AudioListener.pause, lot.level.lifes));
    }

    /// <summary>
    /// Indexes run from 0 to 5 for the six layouts, so 4 is the last one with a following level and
    /// 5 has none. `EndLevel` is called directly to skip the countdown.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void TheWinScreenOffersNextOnEveryLayoutButTheLast(int layout, bool next)
    {
        using var lot = new Lot(layout);
        lot.level.EndLevel();
        lot.host.Step();
        Assert.Equal(next, lot.Screen("End/Card/Buttons/Next").activeSelf);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("End", false)]
    [InlineData("Fail", false)]
    [InlineData("Continue", false)]
    public void EscapePausesAndResumesExceptOverTheWinFailAndContinueScreens(string? shown, bool pauses)
    {
        using var lot = new Lot();
        if (shown is not null) lot.Screen(shown).SetActive(true);
        // Set after the screen is shown so that each row starts from running time, whatever
        // showing the screen did. Then a time scale of 0 can come only from Escape.
        Time.timeScale = 1f;
        var keys = lot.host.Input();
        keys.PressKey(KeyCode.Escape);
        lot.host.Step();
        // The key is released and a frame passes before the second press, so that Escape counts as
        // newly pressed and not as still held.
        keys.ReleaseKey(KeyCode.Escape);
        lot.host.Step();
        Assert.Equal((pauses, pauses ? 0f : 1f), (lot.Screen("Pause").activeSelf, Time.timeScale));
        if (!pauses) return;
        keys.PressKey(KeyCode.Escape);
        lot.host.Step();
        Assert.Equal((false, 1f), (lot.Screen("Pause").activeSelf, Time.timeScale));
    }

    [Theory]
    [InlineData("NextLevel", "OpenCityParking", 5)]   // no upper bound: the scene then shows no layout
    [InlineData("RestartLevel", "OpenCityParking", 4)]
    [InlineData("GoGarage", "Garage", 4)]
    public void TheScreensLoadsGoThroughTheLoaderEvenWithTimeStopped(string button, string scene, int levelAfter)
    {
        using var lot = new Lot(layout: 4);
        // `LevelFail` stops time first, so a load that waited on scaled time would never finish.
        // Each way out must reach its scene through "LoadScreen" and leave time and sound running.
        lot.level.LevelFail();
        // The method is looked up by the name in the row, and `GetMethod` finds public methods
        // only. Renaming one of the three or making it non-public still compiles but fails here
        // with a null reference.
        typeof(EndLevelScript).GetMethod(button)!.Invoke(lot.level, null);
        lot.host.Step();
        Assert.Equal("LoadScreen", lot.host.Scenes.activeSceneName);
        lot.host.RunUntil(() => lot.host.Scenes.activeSceneName == scene, maxFrames: 600);
        Assert.Equal((levelAfter, 1f, false), (ProfileStore.GetInt(PlayerProfile.CurrentSelectedLevel), Time.timeScale, AudioListener.pause));
    }
}
