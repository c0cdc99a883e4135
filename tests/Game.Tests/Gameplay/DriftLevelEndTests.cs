/*
 * Checks what the end of a drift level stores and pays, and where the end and pause buttons lead.
 * The payout tests use DriftRig, add EndDriftLevels to its hidden end screen and let the level
 * finish or show the screen by hand. The navigation tests use Flow, which registers tiny scenes,
 * counts their loads and presses the buttons by calling their methods. Both rely on ProfileStore
 * for the selected level, stars and money, and on a CareerManager whose tables must be set before
 * the first frame.
 */
using Countersteer.Online;

namespace Countersteer.Game.Tests;

public class DriftLevelEndTests
{
    /// <summary>
    /// The stars come from the total as it stands before the pending 700 points are added: 999
    /// stores 0 stars although the final total is 1699. The result also replaces a better earlier
    /// one, as the 3 stars stored beforehand show.
    /// </summary>
    [Theory]
    [InlineData(999f, 0)]
    [InlineData(1000f, 1)]
    [InlineData(2999f, 2)]
    [InlineData(3000f, 3)]
    public void TheEndScreenStoresTheStarsOpensTheNextLevelAndPays1000(float total, int stars)
    {
        using var rig = DriftRig.Create();
        DriftRig.Career(("winter", 8, "WinterScene"));
        rig.endScreen.AddComponent<EndDriftLevels>();
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, 2);
        ProfileStore.SetInt(PlayerProfile.Money, 5000);
        ProfileStore.SetInt("winter_level_stars_2", 3);
        rig.score.totalScore = total;
        rig.score.score = 700f;

        rig.DriveAllLaps();
        // Driving the laps runs no frame by itself. The end screen appears 2 seconds after the
        // finish, so 2.1 seconds is just past it.
        rig.host.RunSeconds(2.1f);

        Assert.True(rig.endScreen.activeSelf);
        Assert.Equal(stars, ProfileStore.GetInt("winter_level_stars_2"));
        Assert.Equal(1, ProfileStore.GetInt("winter_level_locked_3"));
        Assert.Equal(6000, ProfileStore.GetInt(PlayerProfile.Money));
        Assert.Contains("winter_level_stars_2", rig.host.Texts());
        Assert.Equal(total + 700f, rig.score.totalScore);
    }

    /// <summary>
    /// The payout hangs on the screen being shown, not on the level being finished: two activations
    /// pay 2 × 1000. Level 7 is the last of 8, yet the entry for level 8 is written too.
    /// </summary>
    [Fact]
    public void EachShowingOfTheEndScreenRepeatsTheLevelEndAlsoAfterAWorldsLastLevel()
    {
        using var rig = DriftRig.Create();
        DriftRig.Career(("desert", 8, "DesertScene"));
        rig.endScreen.AddComponent<EndDriftLevels>();
        // Starts the career manager before the end screen needs it.
        rig.Steps(1);
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, 7);
        rig.score.totalScore = 2500f;

        rig.endScreen.SetActive(true);
        rig.endScreen.SetActive(false);
        rig.endScreen.SetActive(true);

        Assert.Equal(2000, ProfileStore.GetInt(PlayerProfile.Money));
        Assert.Equal(2, ProfileStore.GetInt("desert_level_stars_7"));
        Assert.Equal(1, ProfileStore.GetInt("desert_level_locked_8"));
    }

    /// <summary>
    /// A missing CareerManager is reported as an error in the log, and the score manager's own end
    /// sequence must carry on regardless.
    /// </summary>
    [Fact]
    public void WithoutACareerTheEndScreenStillShowsButStoresAndPaysNothing()
    {
        using var rig = DriftRig.Create();
        rig.endScreen.AddComponent<EndDriftLevels>();
        ProfileStore.SetInt(PlayerProfile.Money, 5000);
        rig.score.totalScore = 3000f;

        rig.DriveAllLaps();
        rig.host.RunSeconds(2.1f);

        Assert.True(rig.endScreen.activeSelf);
        Assert.Equal(5000, ProfileStore.GetInt(PlayerProfile.Money));
        Assert.Contains(rig.host.Log.TextsAt(LogLevel.Error), line => line.Contains("No CareerManager has started"));
        // The second wait covers the fade, which shows that the logged error did not stop it
        // halfway.
        rig.host.RunSeconds(2.1f);
        Assert.Equal(1f, rig.endScreen.GetComponent<CanvasGroup>()!.alpha);
    }

    /// <summary>A host whose career is kept and whose active scene is a level scene with the end and pause buttons.</summary>
    private sealed class Flow : IDisposable
    {
        public readonly EngineHost host;
        public readonly CareerManager career;
        public readonly Dictionary<string, int> loads = new();

        /// <summary>
        /// Leaves WinterScene active with a load count of 1, so a test that reloads it expects 2.
        /// </summary>
        public Flow(params (string prefix, int levels, string scene)[] worlds)
        {
            (host, _) = DriftRig.NewHost();
            foreach (var name in new[] { "LoadScreen", "Garage", "WinterScene", "DesertScene" })
            {
                string scene = name;
                host.Scenes.Register(scene, _ =>
                {
                    // The count rises when the scene is built, which tells a reload apart from a
                    // scene that merely stayed active.
                    loads[scene] = loads.GetValueOrDefault(scene) + 1;
                    var buttons = new GameObject("Buttons");
                    buttons.AddComponent<EndScreenFunctions>();
                    buttons.AddComponent<PauseMenuDrift>();
                });
            }
            career = DriftRig.Career(worlds);
            // The career must start in this frame, before the first load, or it would not be kept
            // when the scene changes.
            host.Step();
            host.LoadScene("WinterScene");
        }

        /// <summary>
        /// Looked up anew on each use, because every scene load builds a new Buttons object.
        /// </summary>
        public EndScreenFunctions End => host.FindByPath("Buttons")!.GetComponent<EndScreenFunctions>()!;
        public PauseMenuDrift Pause => host.FindByPath("Buttons")!.GetComponent<PauseMenuDrift>()!;
        public string Active => SceneManager.GetActiveScene().name;

        /// <summary>Lets the loader show its loading scene, settle and load the target.</summary>
        public void FinishLoad() => host.RunSeconds(1.5f);

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Time and sound are checked straight after the call with no frame in between, so the buttons
    /// must restore them themselves and not leave it to the loaded scene.
    /// </summary>
    [Fact]
    public void HomeAndReplayRestoreTimeAndSoundBeforeLoading()
    {
        using var flow = new Flow(("winter", 8, "WinterScene"));
        Time.timeScale = 0f;
        AudioListener.pause = true;
        flow.End.Reply();
        Assert.Equal((1f, false), (Time.timeScale, AudioListener.pause));
        // One frame is enough to reach the loading scene; the target follows only after the loader
        // has settled.
        flow.host.Step();
        Assert.Equal("LoadScreen", flow.Active);
        flow.FinishLoad();
        Assert.Equal(("WinterScene", 2), (flow.Active, flow.loads["WinterScene"]));

        Time.timeScale = 0f;
        AudioListener.pause = true;
        flow.End.GoHome();
        Assert.Equal((1f, false), (Time.timeScale, AudioListener.pause));
        flow.FinishLoad();
        Assert.Equal("Garage", flow.Active);
    }

    /// <summary>
    /// Level 2 of a six-level world has a successor, so only the stored level moves to 3 while the
    /// world stays 0. The same scene is loaded a second time to start it.
    /// </summary>
    [Fact]
    public void NextLevelWithinAWorldStoresTheNextLevelAndReloadsTheScene()
    {
        using var flow = new Flow(("winter", 6, "WinterScene"), ("desert", 8, "DesertScene"));
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, 2);
        Time.timeScale = 0f;

        flow.End.NextLevel();
        flow.FinishLoad();

        Assert.Equal((0, 3), (flow.career.CurrentWorldId, ProfileStore.GetInt(PlayerProfile.CurrentSelectedLevel)));
        Assert.Equal(("WinterScene", 2), (flow.Active, flow.loads["WinterScene"]));
        // The reload must not replace the kept career object with another one.
        Assert.Same(flow.career, CareerManager.Instance);
    }

    [Theory]
    [InlineData(12, "DesertScene", 1, 0)]   // the desert card is open by stars: its own scene at level 0
    [InlineData(11, "Garage", 0, 5)]        // one star short: home, nothing changed
    public void NextLevelAfterAWorldsLastLevelGoesToTheNextWorldsSceneOnlyWhenItsCardIsOpen(int winterStars, string scene, int world, int level)
    {
        using var flow = new Flow(("winter", 6, "WinterScene"), ("desert", 8, "DesertScene"));
        // One entry per world, in the same order as the worlds: the desert needs 12 stars.
        flow.career.WorldsStarsNeeded = new[] { 0, 12 };
        // Spreads the stars over the levels from the front, at most 3 each: 12 becomes 3, 3, 3, 3,
        // 0, 0 and 11 becomes 3, 3, 3, 2, 0, 0.
        for (int l = 0; l < 6; l++) ProfileStore.SetInt($"winter_level_stars_{l}", Math.Clamp(winterStars - 3 * l, 0, 3));
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, 5);

        flow.End.NextLevel();
        flow.FinishLoad();

        Assert.Equal(scene, flow.Active);
        Assert.Equal((world, level), (flow.career.CurrentWorldId, ProfileStore.GetInt(PlayerProfile.CurrentSelectedLevel)));
        // The single load is the one made by Flow, so neither outcome passes through the winter
        // scene again.
        Assert.Equal(1, flow.loads["WinterScene"]);
    }

    /// <summary>
    /// Both worlds need 0 stars here, so a closed card cannot be the reason for going home. The
    /// world and level must also stay as they were.
    /// </summary>
    [Fact]
    public void NextLevelNeverLeadsFromADriftWorldIntoTheParkingWorld()
    {
        using var flow = new Flow(("winter", 6, "WinterScene"), ("parking", 6, "OpenCityParking"));
        flow.career.WorldsStarsNeeded = new[] { 0, 0 };
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, 5);

        flow.End.NextLevel();
        flow.FinishLoad();

        Assert.Equal(("Garage", 0, 5), (flow.Active, flow.career.CurrentWorldId, ProfileStore.GetInt(PlayerProfile.CurrentSelectedLevel)));
    }

    [Fact]
    public void NextLevelAfterTheLastLevelOfTheLastWorldGoesHome()
    {
        using var flow = new Flow(("winter", 6, "WinterScene"), ("desert", 8, "DesertScene"));
        // Selects the second world, whose levels run from 0 to 7; level 7 therefore has neither a
        // next level nor a next world.
        flow.career.SetWorldData(1);
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, 7);

        flow.End.NextLevel();
        flow.FinishLoad();

        Assert.Equal("Garage", flow.Active);
        Assert.Equal((1, 7), (flow.career.CurrentWorldId, ProfileStore.GetInt(PlayerProfile.CurrentSelectedLevel)));
        // An index past the end of the world tables would be likely to surface as a logged error,
        // so the log must stay empty.
        Assert.Empty(flow.host.Log.TextsAt(LogLevel.Error));
    }

    /// <summary>
    /// Both cases must end in the garage with the client disconnected; the unconnected case shows
    /// that the button also works with no connection to close.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePauseMenusHomeButtonDisconnectsOnlyWhenConnectedThenGoesHome(bool connected)
    {
        using var server = Countersteer.Online.Server.RoomServer.StartOnLoopback();
        // Declared after the server, so it is disposed first and the host is gone before the
        // server stops.
        using var flow = new Flow(("winter", 8, "WinterScene"));
        OnlineClient.UseServer(flow.host, "127.0.0.1", server.Port);
        if (connected)
        {
            OnlineClient.ConnectUsingSettings();
            flow.host.StepUntil(() => OnlineClient.IsConnectedAndReady, "connected");
            // Client and server learn of the connection at different moments. Without this wait,
            // the later check for 0 clients could pass before the server had ever counted this
            // one.
            flow.host.StepUntil(() => server.ClientCount == 1, "the server counting the client");
        }

        flow.Pause.GoHome();
        flow.FinishLoad();

        Assert.False(OnlineClient.IsConnectedAndReady);
        Assert.Equal(RoomClientState.Disconnected, OnlineClient.State);
        flow.host.StepUntil(() => server.ClientCount == 0, "the server seeing the client leave");
        Assert.Equal("Garage", flow.Active);
    }

    /// <summary>
    /// The switch reads its state from the button's colour, not from the active preset. In the last
    /// step the preset is already Drift, but the altered colour does not count as the drift colour,
    /// so the press selects Drift again instead of Normal.
    /// </summary>
    [Fact]
    public void TheDriftSwitchTogglesBetweenTheDriftAndNormalPresetsByItsColour()
    {
        var (host, _) = DriftRig.NewHost();
        using var _h = host;
        var go = new GameObject("Drift Switch");
        var image = go.AddComponent<Image>();
        var sw = go.AddComponent<DriftOnOff>();
        sw.buttonCollor = image;
        // The first frame starts the component, which applies the drift preset and colour without
        // a press.
        host.Step();
        Assert.Equal((BehaviorPreset.Drift, DriftOnOff.DriftColor), (VehiclePhysics.Settings.behaviorPreset, image.color));

        var seen = new List<(int, Color)>();
        sw.ChangeBehavior();
        seen.Add((VehiclePhysics.Settings.behaviorPreset, image.color));
        // The static call has no instance to work on, yet it must recolour this button as well.
        DriftOnOff.ChangeStatic();
        seen.Add((VehiclePhysics.Settings.behaviorPreset, image.color));
        image.color = new Color(0f, 0.99f, 0f, 1f);
        sw.ChangeBehavior();
        seen.Add((VehiclePhysics.Settings.behaviorPreset, image.color));

        Assert.Equal(new[]
        {
            (BehaviorPreset.Normal, DriftOnOff.NormalColor),
            (BehaviorPreset.Drift, DriftOnOff.DriftColor),
            (BehaviorPreset.Drift, DriftOnOff.DriftColor),
        }, seen);
    }
}
