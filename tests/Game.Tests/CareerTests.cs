/*
 * Tests the career manager, which builds profile keys from per-world tables, and the world
 * manager, which switches scene content by a profile value. Build makes a manager with two worlds,
 * desert and winter, and Career also steps the host one frame. The tests then write through the
 * manager and read the profile directly, or the other way round, so both sides of each key are
 * checked. A host has to exist before game objects are created.
 */
namespace Countersteer.Game.Tests;

public class CareerTests
{
    private static CareerManager Build(string objectName = "Career", int currentWorld = 0)
    {
        var career = new GameObject(objectName).AddComponent<CareerManager>();
        career.WorldsPrefsIds = new[] { "desert", "winter" };
        career.WorldsLevelsNumber = new[] { 12, 6 };
        career.WorldsSceneName = new[] { "DesertScene", "WinterScene" };
        career.CurrentWorldId = currentWorld;
        return career;
    }

    private static CareerManager Career(EngineHost host)
    {
        var career = Build();
        host.Step();
        return career;
    }

    [Fact]
    public void StarsAreLoggedByKeyAndOverwrittenEitherWay()
    {
        using var host = GameHost.Create();
        var career = Career(host);
        career.SetLevelStars(2, 1);
        // The last log line is the full key: the world's prefix, then "_level_stars_", then the
        // level number.
        Assert.Equal("desert_level_stars_2", host.Log.Lines[^1].Text);
        Assert.Equal(1, ProfileStore.GetInt("desert_level_stars_2"));
        career.SetLevelStars(2, 0);
        Assert.Equal(0, career.GetLevelStars(2));
        // Storing 0 keeps the key, so a level reset to 0 stars still differs in the profile from
        // one never written.
        Assert.True(ProfileStore.HasKey("desert_level_stars_2"));

        career.SetLevelLockedState(3, 1);
        Assert.Equal(1, ProfileStore.GetInt("desert_level_locked_3"));
        // Level 5 was never written, so this 0 is the default for a missing key.
        Assert.Equal(0, career.GetLevelStars(5));
        Assert.Equal(0, career.GetLevelLockedState(0));
    }

    [Fact]
    public void TheKeysFollowTheCurrentWorldAndAWorldPastTheTablesFailsBeforeTheProfile()
    {
        using var host = GameHost.Create();
        var career = Career(host);
        ProfileStore.SetInt("winter_level_stars_0", 3);
        // The stored 3 belongs to winter, so world 0 must not see it.
        Assert.Equal(0, career.GetLevelStars(0));
        career.SetWorldData(1);
        Assert.Equal(3, career.GetLevelStars(0));
        Assert.Equal("WinterScene", career.GetWorldSceneName(1));
        Assert.Equal(6, career.GetWorldLevelsNumber(1));

        // Index 2 lies one past the two-entry tables. SetWorldData accepts it, and the failure
        // comes with the first key built from it. The throw precedes the write, so no key without
        // a world prefix is left behind.
        career.SetWorldData(2);
        Assert.Throws<IndexOutOfRangeException>(() => career.SetLevelStars(0, 3));
        Assert.False(ProfileStore.HasKey("_level_stars_0"));
    }

    [Fact]
    public void TheFirstCareerIsKeptAcrossLoadsUntilALaterSceneBringsItsOwn()
    {
        using var host = GameHost.Create();
        host.Scenes.Register("Menu", h => Build("Menu Career", currentWorld: 1));
        host.Scenes.Register("Plain", h => new GameObject("nothing"));
        host.Scenes.Register("World", h =>
        {
            var c = new GameObject("World Career").AddComponent<CareerManager>();
            c.WorldsPrefsIds = new[] { "city" };
        });
        CareerManager? none = CareerManager.Instance;
        Assert.True(none == null);

        host.LoadScene("Menu");
        var first = CareerManager.Instance;
        Assert.Equal("Menu Career", first.name);
        // Moves off the world 1 set at build, so the check after the next load shows that the
        // changed state survived, not a rebuilt one.
        first.SetWorldData(0);
        host.LoadScene("Plain");
        Assert.Same(first, CareerManager.Instance);
        Assert.Equal(0, CareerManager.Instance.CurrentWorldId);

        host.LoadScene("World");
        Assert.Equal("World Career", CareerManager.Instance.name);
        // This manager never sets its world, so 0 is its own starting value.
        Assert.Equal(0, CareerManager.Instance.CurrentWorldId);
        Assert.Equal("city", CareerManager.Instance.GetWorldPrefsID(0));
        // Being replaced as the instance does not destroy the earlier manager.
        Assert.False(first.IsDestroyed);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(null, false)]
    public void TheWorldSceneShowsFreeRoamOrLevelContentByTheProfile(int? freeRoam, bool free)
    {
        using var host = GameHost.Create();
        // The null row leaves the key absent, and the last assertion checks that starting the
        // scene does not create it. Just 1 selects free roam: 0, 2 and a missing key all show the
        // levels.
        if (freeRoam is { } v) ProfileStore.SetInt("FREEROAM", v);
        GameObject Part(string n) => new(n);
        var world = new GameObject("World").AddComponent<WorldManager>();
        world.FreeRoam = Part("FreeRoam");
        world.Levels = Part("Levels");
        world.UiFreeroam = Part("UiFreeroam");
        world.UiDriftLevels = Part("UiDriftLevels");
        host.Step();

        Assert.Equal(free, world.FreeRoam.activeSelf);
        Assert.Equal(free, world.UiFreeroam.activeSelf);
        Assert.Equal(!free, world.Levels.activeSelf);
        Assert.Equal(!free, world.UiDriftLevels.activeSelf);
        Assert.Equal(freeRoam.HasValue, ProfileStore.HasKey("FREEROAM"));
    }
}
