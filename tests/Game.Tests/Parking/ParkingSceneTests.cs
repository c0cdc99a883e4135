/*
 * Loads the six parking layouts in turn on one host and checks that each has the parts the level's
 * rules depend on. `LoadLayout` is also the entry that the other parking tests use to start a
 * layout.
 */
namespace Countersteer.Game.Tests;

/// <summary>The shipped parking scene: every layout starts with the car, a bay that can be reached and its obstacles.</summary>
public class ParkingSceneTests
{
    /// <summary>
    /// `level` counts from zero and is not checked against a range. Both values are stored before
    /// the load so that the scene finds them when it starts, and three frames then let its scripts
    /// set themselves up.
    /// </summary>
    internal static void LoadLayout(EngineHost host, int level)
    {
        ProfileStore.SetInt(PlayerProfile.FreeRoam, 0);
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, level);
        host.LoadScene(EndLevelScript.ParkingScene);
        host.RunFrames(3);
    }

    [Fact]
    public void EveryLayoutHasTheCarOnTheDriftPresetABayAndObstaclesEachWithItsOwnTrigger()
    {
        using var host = WorldSceneTests.ContentHost();
        var obstacles = new List<int>();
        for (int level = 0; level < 6; level++)
        {
            LoadLayout(host, level);
            Assert.True(host.Errors().Count == 0, string.Join("\n", host.Errors()));
            var layout = host.FindByPath($"Levels/Layout {level + 1}")!;
            Assert.True(layout.activeInHierarchy);
            Assert.True(VehiclePhysics.ActiveCar.Alive()!.transform.IsChildOf(layout.transform));
            Assert.Equal(BehaviorPreset.Drift, VehiclePhysics.Settings.behaviorPreset);
            var spot = layout.GetComponentInChildren<CheckPointScript>()!;
            var box = spot.GetComponent<BoxCollider>()!;
            Assert.True(box.isTrigger);
            Assert.True(box.bounds.max.Y > 1f, $"layout {level + 1}: the bay's box ends at {box.bounds.max.Y} m");
            Assert.Same(host.FindByPath("TorvelCanvas")!.GetComponent<EndLevelScript>(), spot.els);
            var hits = layout.GetComponentsInChildren<IsHitting>();
            foreach (var o in hits)
            {
                // A hit paints the obstacle's Renderer and turns its BoxCollider solid, so each
                // obstacle needs a Renderer and one box, still a trigger at the start.
                Assert.Single(o.GetComponents<BoxCollider>());
                Assert.True(o.GetComponent<BoxCollider>()!.isTrigger);
                Assert.NotNull(o.GetComponent<Renderer>());
            }
            obstacles.Add(hits.Length);
        }
        // Compares only the last layout with the first; the ones between may have any number of
        // obstacles.
        Assert.True(obstacles[^1] > obstacles[0], $"obstacles per layout: {string.Join(", ", obstacles)}");
    }
}
