/*
 * Loads the levels of the three shipped worlds in career mode and measures whether each can be
 * driven: checkpoints, thresholds, bends, road spacing, spawn and triangle count. ContentHost and
 * LoadLevel prepare the host and the profile, and other test classes use them too. TightestRadius
 * and NarrowestGap work on the samples of a CircuitPath, while Triangles and Breakdown walk the
 * host's two renderer lists. One host serves a whole test, with the levels loaded into it one
 * after another.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Countersteer.Game.Tests;

/// <summary>The shipped world scenes: every layout builds a drivable, closed circuit the player can finish.</summary>
public class WorldSceneTests
{
    private readonly ITestOutputHelper _out;

    public WorldSceneTests(ITestOutputHelper output) => _out = output;

    /// <summary>A host on the shipped content with the ad SDK attached; physics steps once per frame.</summary>
    internal static EngineHost ContentHost()
    {
        var (host, _) = DriftRig.NewHost();
        ContentSetup.Attach(host);
        return host;
    }

    /// <summary>Loads a world scene in career mode at a level and runs its first frames.</summary>
    internal static void LoadLevel(EngineHost host, string scene, int level)
    {
        // Both keys must be stored before the load, because the stored level decides which layout
        // is active in the loaded scene.
        ProfileStore.SetInt(PlayerProfile.FreeRoam, 0);
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, level);
        host.LoadScene(scene);
        host.RunFrames(2);
    }

    [Theory]
    [InlineData("WinterScene")]
    [InlineData("DesertScene")]
    [InlineData("MountainScene")]
    public void EveryLayoutIsAClosedCircuitWithItsCheckpointsSpawnAndRisingThresholds(string scene)
    {
        using var host = ContentHost();
        for (int level = 0; level < 8; level++)
        {
            LoadLevel(host, scene, level);
            Assert.Empty(host.Log.TextsAt(LogLevel.Error));
            // Stored levels count from 0 but layout objects from 1, so level 0 is "Level 1".
            var layout = host.FindByPath($"Levels/Level {level + 1}")!;
            Assert.True(layout.activeInHierarchy);
            var builder = layout.GetComponent<CircuitBuilder>()!;
            var circuit = CheckPointsCircuit.Instance!;
            Assert.Same(layout.transform.Find("Circuit")!.gameObject, circuit.gameObject);
            Assert.Equal(3, circuit.MaxRounds);
            Assert.InRange(circuit.NumberOfCheckpoints, 8, 40);
            Assert.True(circuit.ScoreOneStar > 0 && circuit.ScoreOneStar < circuit.ScoreTwoStar && circuit.ScoreTwoStar < circuit.ScoreTreeStar,
                $"{scene} level {level}: thresholds {circuit.ScoreOneStar}/{circuit.ScoreTwoStar}/{circuit.ScoreTreeStar} do not rise");
            // The gates are named by number from 1 up to the count, so a gap in the numbering
            // fails here.
            for (int id = 1; id <= circuit.NumberOfCheckpoints; id++)
            {
                var gate = circuit.transform.Find(id.ToString())!;
                Assert.NotNull(gate.GetComponent<CheckpointRace>());
                Assert.True(gate.GetComponent<BoxCollider>()!.isTrigger);
            }

            var path = builder.path!;
            float radius = TightestRadius(path);
            // Samples of one stretch are close to each other anyway, so only those more than three
            // road widths apart along the loop count as two parts of the road.
            float clearance = NarrowestGap(path, builder.width * 3f);
            // Two centre lines need half a road from each side, plus the barrier gap and 1.6 m on
            // both sides: a width of 10 and a gap of 1 would give 10 + 2 × 2.6 = 15.2 m.
            float minGap = builder.width + 2f * (builder.barrierGap + 1.6f);
            _out.WriteLine($"{scene} level {level + 1}: {path.Length:F0} m, {circuit.NumberOfCheckpoints} checkpoints, tightest radius {radius:F1} m, narrowest gap {clearance:F1} m, {Triangles(host)} triangles");
            Assert.True(radius >= 14f, $"{scene} level {level + 1}: a bend of radius {radius:F1} m is too tight for the barriers");
            Assert.True(clearance >= minGap, $"{scene} level {level + 1}: two parts of the road come within {clearance:F1} m");

            var car = VehiclePhysics.ActiveCar!;
            Assert.NotNull(car);
            var start = circuit.transform.Find("1")!.position;
            // Heights are dropped, so a slope between the car and the first gate does not lengthen
            // the distance.
            float toStart = Vector3.Distance(car.transform.position with { Y = 0 }, start with { Y = 0 });
            Assert.InRange(toStart, builder.spawnBack - 2f, builder.spawnBack + 2f);
            // The ray starts 2 m above the car and ends 3 m below it. All hits are searched, since
            // a collider met before the road, such as the car's own, would hide it from a single
            // cast.
            Assert.Contains(Physics.RaycastAll(car.transform.position + Vector3.UnitY * 2f, -Vector3.UnitY, 5f), h => h.collider.name == "Road");
            Assert.Equal(1, circuit.CurrentLap);
        }
    }

    [Fact]
    public void ALevelScreenStaysWithinTheTriangleBudget()
    {
        using var host = ContentHost();
        int most = 0;
        foreach (var scene in new[] { "WinterScene", "DesertScene", "MountainScene" })
            for (int level = 0; level < 8; level++)
            {
                LoadLevel(host, scene, level);
                most = Math.Max(most, Triangles(host));
            }
        _out.WriteLine($"most triangles in a level: {most}");
        // The rows describe the level loaded last, the eighth of MountainScene, whichever level
        // had the most triangles.
        foreach (var g in Breakdown(host)) _out.WriteLine(g);
        Assert.InRange(most, 1, 15_000);
    }

    /// <summary>Triangles of every live renderer.</summary>
    internal static int Triangles(EngineHost host)
    {
        // A mesh lists three indices for each triangle, so 36 indices count as 12. A mesh shared
        // by several renderers is counted once for each of them.
        int total = 0;
        foreach (var set in new[] { host.Rendering.Renderers, host.Rendering.StaticRenderers })
            foreach (var r in set)
                if (r is MeshRenderer m && m.mesh is { } mesh) total += mesh.triangles.Length / 3;
        return total;
    }

    /// <summary>
    /// Groups the live meshes by name and gives one line for each name, the largest triangle total
    /// first.
    /// </summary>
    private static IEnumerable<string> Breakdown(EngineHost host)
    {
        var rows = new Dictionary<string, (int n, int tris)>();
        foreach (var set in new[] { host.Rendering.Renderers, host.Rendering.StaticRenderers })
            foreach (var r in set)
                if (r is MeshRenderer m && m.mesh is { } mesh)
                {
                    var key = mesh.name;
                    // A name not met before yields (0, 0), so a mesh of 12 triangles seen twice
                    // ends as (2, 24).
                    var (n, t) = rows.GetValueOrDefault(key);
                    rows[key] = (n + 1, t + mesh.triangles.Length / 3);
                }
        return rows.OrderByDescending(kv => kv.Value.tris).Select(kv => $"{kv.Key}: {kv.Value.n} × = {kv.Value.tris}");
    }

    /// <summary>
    /// The least bend radius along the loop, or float.MaxValue if every triple of samples is
    /// straight.
    /// </summary>
    private static float TightestRadius(CircuitPath path)
    {
        float tightest = float.MaxValue;
        // The triple reads path[-2] at the first sample and runs past Count at the last ones, so
        // this relies on the path's indexer wrapping round the loop.
        for (int i = 0; i < path.Count; i++)
        {
            // Radius through three samples two apart.
            var a = path[i - 2]; var b = path[i]; var c = path[i + 2];
            float ab = Vector3.Distance(a, b), bc = Vector3.Distance(b, c), ca = Vector3.Distance(c, a);
            // Twice the triangle's area, seen from above. The radius is the product of the sides
            // over four times the area, hence 2 × area2 below: (0,0), (1,1), (2,0) give 4 / (2 ×
            // 2) = 1.
            float area2 = MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X));
            // Samples in a straight line have no finite radius and would divide by almost zero.
            if (area2 < 1e-4f) continue;
            tightest = MathF.Min(tightest, ab * bc * ca / (2f * area2));
        }
        return tightest;
    }

    /// <summary>The least distance between two samples that lie more than <paramref name="apart"/> metres apart along the road.</summary>
    private static float NarrowestGap(CircuitPath path, float apart)
    {
        float least = float.MaxValue;
        for (int i = 0; i < path.Count; i++)
            for (int j = i + 1; j < path.Count; j++)
            {
                float along = MathF.Abs(path.DistanceAt(j) - path.DistanceAt(i));
                // The shorter way round: on a 400 m loop, samples 390 m apart are really 10 m
                // apart.
                along = MathF.Min(along, path.Length - along);
                if (along <= apart) continue;
                // Only the ground distance counts, so a road passing over itself would give a gap
                // near 0.
                var d = path[i] - path[j];
                least = MathF.Min(least, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
            }
        return least;
    }
}
