/*
 * Covers what happens as a level or the map screen starts: which car is spawned, which layout is
 * switched on, and which scores and locks are shown. Each test first writes its choice to
 * ProfileStore, then builds small scenes in code and loads or activates them, because the
 * components read the profile when they start. VehiclePhysics.Settings is shared state, so the
 * tests that check the preset set it to Normal beforehand.
 */
using Countersteer.Vehicles;

namespace Countersteer.Game.Tests;

public class LevelStartTests
{
    private static EngineHost HostWithCarTemplates()
    {
        var host = GameHost.Create();
        foreach (var name in new[] { "E30 Garaj", "E36 Garaj" })
        {
            var template = TemplateBuilder.Create(host, name);
            // A height of 0.5 lets the test see that the instance keeps the template's local
            // offset under the spawn point.
            template.transform.localPosition = new System.Numerics.Vector3(0, 0.5f, 0);
            host.Resources.Register(name, template);
        }
        host.Scenes.Register("Level", _ => { });
        host.LoadScene("Level");
        return host;
    }

    /// <summary>
    /// Index 1 picks the E36; 0, 2 and 7 give the E30, so a number without a car of its own falls
    /// back to the first.
    /// </summary>
    [Theory]
    [InlineData(0, "E30 Garaj")]
    [InlineData(1, "E36 Garaj")]
    [InlineData(2, "E30 Garaj")]
    [InlineData(7, "E30 Garaj")]
    public void SpawnLevelInstancesTheSelectedCarUnderTheSpawnPointAndPicksDrift(int carIndex, string template)
    {
        using var host = HostWithCarTemplates();
        ProfileStore.SetInt(PlayerProfile.CarSelectedIndex, carIndex);
        // Starting from Normal means the Drift read at the end must come from the spawner.
        VehiclePhysics.Settings.behaviorPreset = BehaviorPreset.Normal;
        var spawnPoint = new GameObject("Spawn");
        spawnPoint.transform.position = new System.Numerics.Vector3(10, 0, 5);
        var holder = new GameObject("Spawner");
        // Held inactive while it is wired, since the spawn runs on activation and needs SpawnPoint
        // by then. No frame is stepped after SetActive(true), so the car must exist as soon as
        // that call returns.
        holder.SetActive(false);
        var spawner = holder.AddComponent<SpawnLevel>();
        spawner.SpawnPoint = spawnPoint;

        holder.SetActive(true);

        var car = spawner.car_container!;
        Assert.Equal(template, car.name);
        Assert.Same(spawnPoint.transform, car.transform.parent);
        Assert.Equal(new System.Numerics.Vector3(0, 0.5f, 0), car.transform.localPosition);
        Assert.Equal(BehaviorPreset.Drift, VehiclePhysics.Settings.behaviorPreset);

        // Switching the holder off and on spawns again without removing the first car, hence two
        // children.
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Equal(2, spawnPoint.transform.childCount);
    }

    [Fact]
    public void AMissingTemplateStopsTheSpawnBeforeThePresetIsSet()
    {
        // No car template is registered here, so the lookup of the default car, "E30 Garaj", fails
        // and is logged as an error. The preset staying Normal shows that the spawn stops before
        // reaching that step.
        using var host = GameHost.Create();
        host.Scenes.Register("Level", _ => { });
        host.LoadScene("Level");
        VehiclePhysics.Settings.behaviorPreset = BehaviorPreset.Normal;
        var go = new GameObject("Spawner");
        go.SetActive(false);
        go.AddComponent<SpawnLevel>().SpawnPoint = go;
        go.SetActive(true);
        Assert.Equal(BehaviorPreset.Normal, VehiclePhysics.Settings.behaviorPreset);
        Assert.Contains(host.Log.TextsAt(LogLevel.Error), t => t.Contains("E30 Garaj"));
    }

    /// <summary>
    /// Three layouts have indexes 0 to 2, so 3 lies just past the end; an expected value of -1
    /// stands for no active layout.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    public void StartLevelActivatesTheChosenLayoutOnly(int selected, int expectedActive)
    {
        using var host = GameHost.Create();
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, selected);
        host.Scenes.Register("Level", _ =>
        {
            var root = new GameObject("Levels");
            var start = root.AddComponent<StartLevel>();
            start.levels = Enumerable.Range(0, 3).Select(i =>
            {
                var layout = new GameObject("Layout" + i);
                layout.transform.SetParent(root.transform, false);
                // Each layout starts inactive, so one found active was switched on by StartLevel.
                layout.SetActive(false);
                return layout;
            }).ToArray();
        });
        host.LoadScene("Level");

        var start = EngineObject.FindObjectOfType<StartLevel>()!;
        // Pairs each layout with its index and keeps the active ones: a choice of 2 gives { 2 }, a
        // choice of 3 gives an empty array.
        var active = start.levels.Select((l, i) => (l, i)).Where(p => p.l.activeSelf).Select(p => p.i).ToArray();
        Assert.Equal(expectedActive < 0 ? Array.Empty<int>() : new[] { expectedActive }, active);
        // The stored number is kept as it is, even when it matches no layout.
        Assert.Equal(selected, start.level);
    }

    /// <summary>
    /// The rows cover an empty profile, best scores with the city locked, and best scores with the
    /// city open. A key that was never stored must read as a score of 0.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void UnlockMapsShowsTheLockAndBestScores(bool stored, bool cityOpen)
    {
        using var host = GameHost.Create();
        if (stored)
        {
            // A different best in every key, so each label must read its own.
            ProfileStore.SetInt("WinterScene", 1180);
            ProfileStore.SetInt("DesertScene", 4200);
            ProfileStore.SetInt("MountainScene", 310);
            ProfileStore.SetInt("Torvel City", 77);
        }
        if (cityOpen) ProfileStore.SetInt("city_map", 1);
        host.Scenes.Register("Garage", _ =>
        {
            var maps = new GameObject("Maps");
            var unlock = maps.AddComponent<UnlockMaps>();
            unlock.m_CityMap = new GameObject("City");
            unlock.m_CityMap.AddComponent<Button>();
            unlock.m_CityMapLock = new GameObject("CityLock");
            unlock.m_MountainMapLock = new GameObject("MountainLock");
            Text Label(string n) => new GameObject(n).AddComponent<Text>();
            unlock.m_WinterScore = Label("Winter");
            unlock.m_DesertScore = Label("Desert");
            unlock.m_MountainScore = Label("Mountain");
            unlock.m_CityScore = Label("CityScore");
        });
        host.LoadScene("Garage");

        var u = EngineObject.FindObjectOfType<UnlockMaps>()!;
        // Lock and button are opposites: with "city_map" at 1 the lock is hidden and the button
        // can be pressed.
        Assert.Equal(!cityOpen, u.m_CityMapLock!.activeSelf);
        Assert.Equal(cityOpen, u.m_CityMap!.GetComponent<Button>()!.interactable);
        Assert.Equal(stored ? "Best score: 1180" : "Best score: 0", u.m_WinterScore!.text);
        Assert.Equal(stored ? "Best score: 4200" : "Best score: 0", u.m_DesertScore!.text);
        Assert.Equal(stored ? "Best score: 310" : "Best score: 0", u.m_MountainScore!.text);
        Assert.Equal(stored ? "Best score: 77" : "Best score: 0", u.m_CityScore!.text);
    }

    /// <summary>A scene whose spawner lists "E30 Garaj" and "E36 Garaj" as parked, silent cars, under a turned parent.</summary>
    private static EngineHost SpawnerScene(int selected)
    {
        var host = GameHost.Create();
        ProfileStore.SetInt(PlayerProfile.CarSelectedIndex, selected);
        var templates = new[] { "E30 Garaj", "E36 Garaj" }.Select(name =>
        {
            var template = TemplateBuilder.Create(host, name);
            // Templates are parked with control off, so a controllable car in the scene shows that
            // the spawner turned it on.
            template.AddComponent<CarController>().controllable = false;
            return template;
        }).ToArray();
        host.Scenes.Register("Level", _ =>
        {
            var track = new GameObject("Track");
            track.transform.rotation = Quat.Euler(0, 90, 0);
            var point = new GameObject("Spawn");
            point.transform.SetParent(track.transform, false);
            // This sets the world position, so the parent's turn does not move the point, while
            // the next line sets a local rotation. With the track at 90 degrees and the point at
            // 30, the point's world heading is 120, which lets the test tell the two apart.
            point.transform.position = new System.Numerics.Vector3(10, 1, -4);
            point.transform.localRotation = Quat.Euler(0, 30, 0);
            var spawner = new GameObject("Spawner").AddComponent<SelectedCarSpawner>();
            spawner.spawnPoint = point.transform;
            spawner.cars = templates;
        });
        host.LoadScene("Level");
        host.Step();
        return host;
    }

    [Fact]
    public void SelectedCarSpawnerDrivesTheChosenCarFromTheSpawnPointWithItsEngineRunning()
    {
        using var host = SpawnerScene(1);
        var car = VehiclePhysics.ActiveCar!;
        Assert.NotNull(car);
        // Only the start of the name is compared, so the instance may carry a suffix.
        Assert.StartsWith("E36 Garaj", car.name);
        Assert.Equal(new System.Numerics.Vector3(10, 1, -4), car.transform.position);
        // The spawn point's own turn, not the parent's.
        var expected = Quat.Euler(0, 30, 0);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared. Above 0.9999 the two differ by less than about 1.7 degrees; the world heading
        // of 120 would give cos(45°), about 0.71, and fail.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(expected, car.transform.rotation)) > 0.9999f,
            $"rotation {car.transform.rotation}, expected {expected}");
        Assert.True(car.controllable);
        Assert.True(car.engineRunning);
    }

    [Fact]
    public void SelectedCarSpawnerWithAnIndexOutsideItsListSpawnsNothing()
    {
        // The list holds two cars, so 2 is the first index outside it. The exception shows up in
        // the error log rather than in the test, and no car becomes active.
        using var host = SpawnerScene(2);
        Assert.Null(VehiclePhysics.ActiveCar);
        Assert.Contains(host.Log.TextsAt(LogLevel.Error), t => t.Contains("IndexOutOfRange"));
    }
}
