/*
 * Build registers a scene that creates the career manager, the level grid and, if thresholds are
 * given, the world cards; it then loads it and returns the pieces in a Menu. Show puts the grid on
 * a world and page directly, while other tests page, press cells or press cards. Star counts and
 * lock flags come from ProfileStore under keys made of the world's prefix and a zero-based level
 * index, so a test passes them as a callback that runs before the scene loads. Cells are rebuilt
 * when the page or world changes, and a frame must pass before the old ones are gone.
 */
namespace Countersteer.Game.Tests;

/// <summary>World cards, the paged level grid and its cells, on a small menu built in code with the game's "cell" template.</summary>
public class LevelSelectionTests
{
    /// <summary>
    /// Its properties query the scene anew at each read, so the same Menu can be used before and
    /// after paging; cells held in a local may be stale after a rebuild.
    /// </summary>
    private sealed class Menu
    {
        public required EngineHost Host;
        public required CareerManager Career;
        public required LevelSelection Grid;

        /// <summary>
        /// Cells of the page just left can still hang under the parent until the frame ends, so
        /// destroyed ones are skipped, and only direct children of the grid's parent count.
        /// </summary>
        public LevelCell[] Cells => Grid.parent!.gameObject.GetComponentsInChildren<LevelCell>()
            .Where(c => !c.gameObject.IsDestroyed && c.transform.parent == Grid.parent!.transform).ToArray();
        public string[] Numbers => Cells.Select(c => c.text!.text).ToArray();
        public bool PreviousShown => Grid.previous_btn!.gameObject.activeSelf;
        public bool NextShown => Grid.next_btn!.gameObject.activeSelf;
        public MenuTotalStars Card(int id) => Host.FindByPath($"Canvas/Card {id}")!.GetComponent<MenuTotalStars>()!;
    }

    /// <summary>Worlds "w0".."w2" with the given level counts, played in scenes "World0".."World2"; world cards with thresholds.</summary>
    private static Menu Build(int[] levels, int[]? thresholds = null, Action? profile = null, int? withoutUnlockText = null)
    {
        var host = MenuHost.Create();
        // Runs after the host exists and before the scene loads, so the components see these
        // values when they start.
        profile?.Invoke();
        host.Scenes.Register("LoadScreen", _ => new GameObject("Loading"));
        for (int w = 0; w < 3; w++) host.Scenes.Register("World" + w, _ => new GameObject("World"));
        // The callback runs when the scene is loaded, not here, so it uses the arguments as they
        // are at that time.
        host.Scenes.Register("Menu", _ =>
        {
            var career = new GameObject("Career").AddComponent<CareerManager>();
            career.WorldsPrefsIds = new[] { "w0", "w1", "w2" };
            career.WorldsLevelsNumber = levels;
            career.WorldsSceneName = new[] { "World0", "World1", "World2" };
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = UiObject("Level Grid", canvas, 900, 600);
            // At 660 by 340 with cells of 200 by 160, three columns and two rows fit, the six
            // cells of one page.
            UiObject("LevelsGrid", panel, 660, 340).AddComponent<GridLayoutGroup>().cellSize = new(200, 160);
            // The grid's parent is not assigned here, so the component finds it by itself;
            // "LevelsGrid" is created before it is added.
            var grid = panel.AddComponent<LevelSelection>();
            grid.previous_btn = UiObject("Previous", panel, 60, 60).AddComponent<Button>();
            grid.next_btn = UiObject("Next", panel, 60, 60).AddComponent<Button>();
            // Without thresholds the menu has no cards and the grid stays visible, ready for Show;
            // with them the grid starts hidden, as behind a world map.
            if (thresholds is null) return;
            panel.SetActive(false);
            for (int id = 0; id < thresholds.Length; id++)
            {
                var card = UiObject($"Card {id}", canvas, 300, 200);
                card.AddComponent<Button>();
                var stars = card.AddComponent<MenuTotalStars>();
                stars.Id = id;
                stars.TotalWorldStarsNeeded = thresholds[id];
                stars.WorldStarsStats = UiObject("Stars", card, 100, 30).AddComponent<Text>();
                // Comparing an int with a null int? by != gives true, so every card gets its
                // unlock text when no id is passed.
                if (id != withoutUnlockText) stars.WolrdStarsUnlockStats = UiObject("Unlock", card, 100, 30).AddComponent<Text>();
                stars.LockPanel = UiObject("Lock", card, 300, 200);
                stars.LevelSelection = grid;
            }
        });
        host.LoadScene("Menu");
        host.Step();
        return new Menu { Host = host, Career = CareerManager.Instance, Grid = host.FindByPath("Canvas/Level Grid")!.GetComponent<LevelSelection>()! };
    }

    /// <summary>
    /// The Image is added because its rectTransform carries the size; parenting with false keeps
    /// the local placement instead of the world one.
    /// </summary>
    private static GameObject UiObject(string name, GameObject parent, float w, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<Image>().rectTransform.sizeDelta = new(w, h);
        return go;
    }

    private static void Show(Menu m, int world, int page)
    {
        // The page must be set before SetWorldData builds the cells from it; the step at the end
        // then clears the cells of an earlier page.
        m.Grid.currentTab = page;
        m.Career.SetWorldData(world);
        m.Grid.SetWorldData(m.Career.GetWorldLevelsNumber(world));
        m.Host.Step();
    }

    /// <summary>
    /// A page starts at index page * 6: with 13 levels, page 2 starts at index 12 and holds only
    /// "13". Next shows while (page + 1) * 6 is below the level count, so exactly 6 levels give no
    /// second page, and Previous shows from page 1 on.
    /// </summary>
    [Theory]
    [InlineData(12, 0, "1 2 3 4 5 6", false, true)]
    [InlineData(12, 1, "7 8 9 10 11 12", true, false)]
    [InlineData(13, 2, "13", true, false)]
    [InlineData(6, 0, "1 2 3 4 5 6", false, false)]
    [InlineData(0, 0, "", false, false)]
    public void APageHoldsSixLevelsAndThePagingButtonsShowWhereThereIsMore(int levels, int page, string numbers, bool previous, bool next)
    {
        var m = Build(new[] { levels, 8, 8 });
        using var _ = m.Host;
        Show(m, 0, page);
        Assert.Equal(numbers, string.Join(" ", m.Numbers));
        Assert.Equal((previous, next), (m.PreviousShown, m.NextShown));
    }

    [Fact]
    public void PagingRebuildsTheCellsAndAnotherWorldOpensOnThePageShownLast()
    {
        var m = Build(new[] { 18, 6, 8 });
        using var _ = m.Host;
        Show(m, 0, 0);
        m.Grid.NextPage();
        // The page it leaves is hidden at once, though its cells go only at the end of the frame.
        Assert.Equal(6, m.Grid.parent!.transform.Count(t => t.gameObject.activeSelf));
        m.Grid.NextPage();
        m.Host.Step();
        Assert.Equal("13 14 15 16 17 18", string.Join(" ", m.Numbers));

        // World 1 has 6 levels but the grid is still on page 2, which would start at index 12, so
        // no cells are made; Previous is the way back to page 0.
        Show(m, 1, m.Grid.currentTab);
        Assert.Empty(m.Cells);
        Assert.Equal((true, false), (m.PreviousShown, m.NextShown));
        m.Grid.PreviousPage();
        m.Grid.PreviousPage();
        m.Host.Step();
        Assert.Equal("1 2 3 4 5 6", string.Join(" ", m.Numbers));
        Assert.Equal((false, false), (m.PreviousShown, m.NextShown));
    }

    [Fact]
    public void LevelZeroIsOpenWithoutAFlagAndTheMarkSitsOnTheLastOpenLevel()
    {
        var m = Build(new[] { 8, 8, 8 }, profile: () =>
        {
            // Flags for indexes 1 and 2 open the cells "2" and "3"; index 0 has none and must be
            // open all the same.
            ProfileStore.SetInt("w0_level_locked_1", 1);
            ProfileStore.SetInt("w0_level_locked_2", 1);
        });
        using var _ = m.Host;
        Show(m, 0, 0);
        var cells = m.Cells;
        Assert.Equal(new[] { true, true, true, false, false, false }, cells.Select(c => c.GetComponent<Button>()!.interactable));
        Assert.Equal(new[] { false, false, false, true, true, true }, cells.Select(c => c.locked!.activeSelf));
        Assert.Equal(new[] { "3" }, cells.Where(c => c.selected!.activeSelf).Select(c => c.text!.text));
    }

    [Fact]
    public void PressingAnOpenCellMovesTheMarkStoresTheLevelAndLoadsTheWorldThroughTheLoader()
    {
        var m = Build(new[] { 8, 8, 8 }, profile: () =>
        {
            ProfileStore.SetInt("w1_level_locked_1", 1);
            ProfileStore.SetInt("w1_level_locked_2", 1);
            ProfileStore.SetInt("FREEROAM", 1);
        });
        using var _ = m.Host;
        Show(m, 1, 0);
        var first = m.Cells[0];
        // On opening the grid the mark sits on the last open level, "3"; the press below has to
        // move it to "1", not add a second mark.
        Assert.Equal(new[] { "3" }, m.Cells.Where(c => c.selected!.activeSelf).Select(c => c.text!.text));
        m.Host.Ui().Click("Canvas/Level Grid/LevelsGrid/cell");
        Assert.True(first.selected!.activeSelf);
        Assert.Equal(new[] { first }, m.Cells.Where(c => c.selected!.activeSelf));
        Assert.Equal(0, ProfileStore.GetInt("current_selected_level"));
        Assert.Equal(0, ProfileStore.GetInt("FREEROAM"));

        // The press only asks for the load: the loading scene is active one frame later, and the
        // world follows after it.
        m.Host.Step();
        Assert.Equal("LoadScreen", m.Host.Scenes.activeSceneName);
        m.Host.RunUntil(() => m.Host.Scenes.activeSceneName == "World1", 300);
    }

    [Fact]
    public void ALockedCellTakesNoPress()
    {
        var m = Build(new[] { 8, 8, 8 });
        using var _ = m.Host;
        Show(m, 0, 0);
        // A value that differs from the pressed cell's index 3, so a press that got through would
        // show as a changed number.
        ProfileStore.SetInt("current_selected_level", 5);
        // Every cell is named "cell", so this one is pressed where it sits.
        var centre = m.Cells[3].GetComponent<RectTransform>()!.screenRect.center;
        // Confirms that the pointer lands on a cell, so the unchanged results below come from the
        // lock and not from a miss.
        Assert.Equal("Canvas/Level Grid/LevelsGrid/cell", m.Host.Ui().HitAt(centre));
        // Press and release fall in separate frames to make a full click, and one more step
        // follows because a scene change would show only a frame later.
        m.Host.Input().MoveMouse(centre).PressMouse(0);
        m.Host.Step();
        m.Host.Input().ReleaseMouse(0);
        m.Host.Step();
        m.Host.Step();
        Assert.Equal(5, ProfileStore.GetInt("current_selected_level"));
        Assert.Equal("Menu", m.Host.Scenes.activeSceneName);
    }

    /// <summary>
    /// The two fills use slightly different constants, 0.333 and 0.3333 for one star, and comparing
    /// to four decimals tells them apart.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0.333f, 0.3333f)]
    [InlineData(2, 0.666f, 0.6666f)]
    [InlineData(3, 1f, 0.9999f)]
    public void TheStarsShowOnOpenCellsAndTheStarBarOnEveryCell(int stars, float bar, float openFill)
    {
        var m = Build(new[] { 8, 8, 8 }, profile: () =>
        {
            ProfileStore.SetInt("w0_level_stars_0", stars);
            // Index 4 has no lock flag, so its cell is locked although it has stars: its bar
            // fills, but its star image stays at 0.
            ProfileStore.SetInt("w0_level_stars_4", stars);
        });
        using var _ = m.Host;
        Show(m, 0, 0);
        var open = m.Cells[0];
        var locked = m.Cells[4];
        Assert.Equal(openFill, open.stars!.fillAmount, 4);
        Assert.Equal(bar, open.StarFiller!.fillAmount, 4);
        Assert.Equal(0f, locked.stars!.fillAmount);
        Assert.Equal(bar, locked.StarFiller!.fillAmount, 4);
    }

    /// <summary>
    /// The 5 stars reach a threshold of 5, as equality is enough, and miss one of 6.
    /// </summary>
    [Theory]
    [InlineData(5, true, true)]
    [InlineData(6, true, false)]
    // Without its unlock text the card keeps the scene's lock state and gets no click action.
    [InlineData(5, false, false)]
    public void ACardOpensWhenTheStarsOfAllWorldsReachItsThreshold(int threshold, bool unlockText, bool open)
    {
        // 2 + 2 stars in world 0 and 1 in world 2 make 5; world 2 has 4 levels, so its level 4 does not count.
        var m = Build(new[] { 8, 6, 4 }, thresholds: new[] { 0, 0, threshold }, withoutUnlockText: unlockText ? null : 2, profile: () =>
        {
            ProfileStore.SetInt("w0_level_stars_0", 2);
            ProfileStore.SetInt("w0_level_stars_7", 2);
            ProfileStore.SetInt("w2_level_stars_3", 1);
            ProfileStore.SetInt("w2_level_stars_4", 3);
        });
        using var _ = m.Host;
        var card = m.Card(2);
        // The maximum is three stars per level of the world: 8 levels give 24 here and 4 levels
        // give 12 below.
        Assert.Equal("4/24", m.Card(0).WorldStarsStats!.text);
        Assert.Equal("1/12", card.WorldStarsStats!.text);
        // No card has been pressed yet, so setting up the cards has left the last one's world
        // selected.
        Assert.Equal(2, m.Career.CurrentWorldId);
        if (unlockText)
        {
            Assert.Equal(open, card.GetComponent<Button>()!.interactable);
            Assert.Equal(!open, card.LockPanel!.activeSelf);
            if (!open) Assert.Equal("UNLOCK: 5/6", card.WolrdStarsUnlockStats!.text);
        }
        else
        {
            // The button was built interactable and the lock panel visible, and both stay as built
            // when the unlock text is missing.
            Assert.True(card.GetComponent<Button>()!.interactable);
            Assert.True(card.LockPanel!.activeSelf);
        }

        // The grid is shown by the card's bindings in the menu; here by hand.
        m.Grid.gameObject.SetActive(true);
        m.Host.Ui().Click("Canvas/Card 2");
        m.Host.Step();
        // An opened card fills the grid with the 4 levels of world 2; otherwise the press builds
        // no cells.
        Assert.Equal(open ? "1 2 3 4" : "", string.Join(" ", m.Numbers));
    }
}
