/*
 * Each test starts from MapScreen, which writes profile values, loads the garage and opens the map
 * through its button, then presses cards and reads labels and active states. The profile decides
 * what the map shows, so it has to be filled before the scene loads. Tests that leave the menu
 * register a bare scene under the target's name, which lets them follow the load without building
 * a level.
 */
namespace Countersteer.Game.Tests;

/// <summary>The map screen of the real "Garage" scene: world cards, the paged level grid and the free-roam maps.</summary>
public class GarageMapTests
{
    private const string Map = "Canvas/Map Screen";
    private const string Grid = Map + "/Level Grid";

    private static EngineHost MapScreen(Action profile)
    {
        // The host comes first, then the profile callback writes its keys, and only then does the
        // scene load and read them.
        var host = MenuHost.Create();
        profile();
        host.LoadScene("Garage");
        host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Career");
        host.Step();
        return host;
    }

    private static string Text(EngineHost host, string path) => host.FindByPath(path)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Rebuilding a page leaves old cells marked as destroyed for a while, so they are filtered out
    /// before the numbers are read.
    /// </summary>
    private static string[] Cells(EngineHost host) => host.FindByPath(Grid + "/LevelsGrid")!.transform
        .Select(t => t.gameObject).Where(g => !g.IsDestroyed).Select(g => g.GetComponent<LevelCell>()!.text!.text).ToArray();

    private static (bool previous, bool next) Paging(EngineHost host) =>
        (host.FindByPath(Grid + "/Previous")!.activeSelf, host.FindByPath(Grid + "/Next")!.activeSelf);

    [Fact]
    public void CardsOpenByTheStarsOfAllWorldsAndTheGridPagesThroughTheWorldsLevels()
    {
        using var host = MapScreen(() =>
        {
            // Four levels with 3 stars each give 12 stars in all worlds together, which is enough
            // for Desert but not for Mountain, which needs 30.
            for (int level = 0; level < 4; level++) ProfileStore.SetInt($"winter_level_stars_{level}", 3);
            // This opens level index 1, so the cell labelled "2" becomes the last open level and
            // carries the mark below.
            ProfileStore.SetInt("winter_level_locked_1", 1);
        });
        Assert.Equal("12/24", Text(host, Map + "/Worlds/Winter Card/Stars/Count"));
        Assert.Equal("0/24", Text(host, Map + "/Worlds/Desert Card/Stars/Count"));
        Assert.False(host.FindByPath(Map + "/Worlds/Desert Card/Lock")!.activeSelf);
        Assert.True(host.FindByPath(Map + "/Worlds/Mountain Card/Lock")!.activeSelf);
        Assert.Equal("UNLOCK: 12/30", Text(host, Map + "/Worlds/Mountain Card/Lock/Unlock"));

        // A locked card must not react: the grid stays closed after this press.
        host.Ui().Click(Map + "/Worlds/Mountain Card");
        Assert.False(host.FindByPath(Grid)!.activeSelf);

        host.Ui().Click(Map + "/Worlds/Winter Card");
        host.Step();
        Assert.Equal(0, CareerManager.Instance.CurrentWorldId);
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6" }, Cells(host));
        Assert.Equal((false, true), Paging(host));
        var marked = host.FindByPath(Grid + "/LevelsGrid")!.GetComponentsInChildren<LevelCell>().Where(c => c.selected!.activeSelf);
        Assert.Equal(new[] { "2" }, marked.Select(c => c.text!.text));

        host.Ui().Click(Grid + "/Next");
        host.Step();
        // Winter has 8 levels and a page holds 6, so the second page has just two cells and no
        // further page.
        Assert.Equal(new[] { "7", "8" }, Cells(host));
        Assert.Equal((true, false), Paging(host));

        host.Ui().Click(Grid + "/Close");
        host.Ui().Click(Map + "/Worlds/Desert Card");
        host.Step();
        Assert.Equal(1, CareerManager.Instance.CurrentWorldId);
        // The page index survives closing the grid and changing the world, so Desert opens on its
        // second page as well.
        Assert.Equal(new[] { "7", "8" }, Cells(host));
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void TheFirstLevelCellStartsWinterThroughTheLoadingScene()
    {
        // The flag is set to 1 beforehand so that the press can be seen to clear it.
        using var host = MapScreen(() => ProfileStore.SetInt("FREEROAM", 1));
        host.Scenes.Register("WinterScene", _ => new GameObject("Winter"));
        host.Ui().Click(Map + "/Worlds/Winter Card");
        host.Step();
        host.Ui().Click(Grid + "/LevelsGrid/cell");
        // Both values are stored during the press itself, before the step below moves to the
        // loading scene.
        Assert.Equal(0, ProfileStore.GetInt("current_selected_level"));
        Assert.Equal(0, ProfileStore.GetInt("FREEROAM"));
        host.Step();
        Assert.Equal("LoadScreen", host.Scenes.activeSceneName);
        host.RunUntil(() => host.Scenes.activeSceneName == "WinterScene", 300);
    }

    [Fact]
    public void TheFreeRoamMapsShowTheirBestScoresAndTheCityStaysLocked()
    {
        // The best score of a free-roam map is stored under the name of its scene.
        using var host = MapScreen(() => ProfileStore.SetInt("DesertScene", 4200));
        Assert.Equal("Best score: 0", Text(host, Map + "/Free Roam/Winter/Score"));
        Assert.Equal("Best score: 4200", Text(host, Map + "/Free Roam/Desert/Score"));
        Assert.True(host.FindByPath(Map + "/Free Roam/City/Lock")!.activeSelf);
        Assert.False(host.FindByPath(Map + "/Free Roam/City")!.GetComponent<Button>()!.interactable);
        Assert.False(host.FindByPath(Map + "/Free Roam/Mountain/Lock")!.activeSelf);

        host.Scenes.Register("DesertScene", _ => new GameObject("Desert"));
        host.Ui().Click(Map + "/Free Roam/Desert");
        // Free roam sets the flag that a career cell clears; the flag is checked before the target
        // scene has loaded.
        Assert.Equal(1, ProfileStore.GetInt("FREEROAM"));
        host.RunUntil(() => host.Scenes.activeSceneName == "DesertScene", 300);
    }
}
