/*
 * Walks from the garage to the career map in a headless host and checks what the player finds
 * there. MapScreen builds the host, loads the garage and clicks Career; a test then clicks a world
 * card, steps a frame and reads the result by hierarchy path. The level grid is shared between the
 * worlds, so its cells belong to the card clicked last. The remaining checks compare the cards
 * with CareerManager's tables and their rectangles with the window.
 */
namespace Countersteer.Game.Tests;

/// <summary>The parking world on the real map screen: its plain card, its grid, and the row of cards on small screens.</summary>
public class ParkingCardTests
{
    private const string Map = "Canvas/Map Screen";
    private const string Grid = Map + "/Level Grid";

    /// <summary>
    /// The profile action runs after the services are attached but before the scene loads, so saved
    /// values are in place when the menus are built. The caller owns the returned host and must
    /// dispose it.
    /// </summary>
    private static EngineHost MapScreen(int width = 1280, int height = 720, Action? profile = null)
    {
        var host = new EngineHost(new HeadlessBackend(width, height), new EngineOptions { Seed = 1, Platform = RuntimePlatform.DesktopPlayer });
        ContentSetup.Attach(host);
        StoreService.Attach(host);
        AdsSdkService.Attach(host, new AdsSdkSettings { Network = AdNetworkConfig.Empty() });
        profile?.Invoke();
        host.LoadScene("Garage");
        host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Career");
        host.Step();
        return host;
    }

    [Fact]
    public void TheParkingCardIsOpenWithoutStarsAndFillsTheGridWithTheParkingLevels()
    {
        // Despite its name, the key opens a level when it holds 1: the cell at index 1 is open
        // below because of it, while the cell at index 0 needs no key and the other four stay
        // closed.
        using var host = MapScreen(profile: () => ProfileStore.SetInt("parking_level_locked_1", 1));
        Assert.Null(host.FindByPath(Map + "/Worlds/Parking Card")!.GetComponent<MenuTotalStars>());

        host.Ui().Click(Map + "/Worlds/Parking Card");
        host.Step();

        Assert.Equal(3, CareerManager.Instance.CurrentWorldId);
        var cells = host.FindByPath(Grid + "/LevelsGrid")!.GetComponentsInChildren<LevelCell>();
        Assert.Equal(6, cells.Length);
        Assert.Equal(new[] { true, true, false, false, false, false }, cells.Select(c => c.GetComponent<Button>()!.interactable));

        host.Ui().Click(Grid + "/LevelsGrid/cell");
        host.RunUntil(() => host.Scenes.activeSceneName == "OpenCityParking", maxFrames: 500);
        // Levels are stored from zero, so the first cell stores 0.
        Assert.Equal((0, 0), (ProfileStore.GetInt(PlayerProfile.CurrentSelectedLevel), ProfileStore.GetInt(PlayerProfile.FreeRoam)));
    }

    [Theory]
    [InlineData("Parking Card", false)]   // parking gives no stars: its cells show none, not three empty ones
    [InlineData("Winter Card", true)]
    public void OnlyAWorldThatGivesStarsShowsThemInItsCells(string card, bool stars)
    {
        using var host = MapScreen();
        host.Ui().Click(Map + "/Worlds/" + card);
        host.Step();
        var cell = host.FindByPath(Grid + "/LevelsGrid/cell")!;
        Assert.Equal(new[] { stars, stars, stars },
            new[] { "Stars Back", "Stars", "Bar" }.Select(p => cell.transform.Find(p)!.gameObject.activeInHierarchy));
    }

    [Fact]
    public void EachCardsThresholdMatchesTheCareersTableForNext()
    {
        using var host = MapScreen();
        var career = CareerManager.Instance;
        // Asking for MenuTotalStars leaves out cards without a threshold, such as parking; the
        // card's Id is the index into the career's table.
        foreach (var card in host.FindByPath(Map + "/Worlds")!.GetComponentsInChildren<MenuTotalStars>())
            Assert.Equal(card.TotalWorldStarsNeeded, career.WorldsStarsNeeded[card.Id]);
        Assert.True(career.IsParkingWorld(3));
        // Both tables are indexed by world id, so a world added to one needs an entry in the
        // other.
        Assert.Equal(career.WorldsSceneName.Length, career.WorldsStarsNeeded.Length);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void TheRowsOfWorldCardsAndMapsFitOnTheScreenSideBySide(int width, int height)
    {
        using var host = MapScreen(width, height);
        host.UiSystem.PrepareHits();
        foreach (var row in new[] { "Worlds", "Free Roam" })
        {
            var rects = host.FindByPath($"{Map}/{row}")!.transform.Select(t => t.GetComponent<RectTransform>()!.screenRect).ToArray();
            Assert.Equal(4, rects.Length);
            foreach (var r in rects)
                Assert.True(r.xMin >= 0f && r.xMax <= width && r.yMin >= 0f && r.yMax <= height, $"{row}: {r} leaves the {width}×{height} screen");
            // Neighbours are compared in child order, so the children must run from left to right.
            // The gap must be real: a card ending at 200 followed by one starting at 200 fails.
            for (int i = 1; i < rects.Length; i++)
                Assert.True(rects[i - 1].xMax < rects[i].xMin, $"{row}: cards {i - 1} and {i} overlap at {width}×{height}");
        }
    }
}
