/*
 * Checks that road and traffic are recycled over long drives instead of being created and
 * destroyed. Two tests advance a bare road by hand and compare its covered range with the player's
 * position; the third steps a full scene's traffic and road directly and watches for repeated
 * allocations. All of them count the objects before and after, so a leak or a lost piece shows up
 * as a changed number.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Vehicles.Highway;

namespace Countersteer.Vehicles.Tests.Highway;

public class StreamingTests
{
    /// <summary>
    /// Inactive children are counted too, so hiding a piece cannot pass for keeping the count
    /// steady.
    /// </summary>
    private static int ObjectsUnder(Component c) => c.GetComponentsInChildren<Transform>(true).Length;

    [Fact]
    public void TheRoadKeepsItsPiecesAndCoversThePlayerOverAFiftyKilometreDrive()
    {
        using var host = TestCars.Host();
        var settings = HighwayScene.Settings();
        var road = new GameObject("Road").AddComponent<HighwayRoad>();
        road.Build(settings, new HighwayLanes(4, 3.6f, twoWay: true), 0f);
        int objects = ObjectsUnder(road), pieces = road.pieceCount;
        for (float z = 0f; z < 50_000f; z += 7.3f)
        {
            road.Advance(z);
            // The road must reach the full view distance ahead and the shorter roadBehind behind
            // after every single advance, not just at the end.
            Assert.True(road.backZ <= z - settings.roadBehind && road.frontZ >= z + settings.viewDistance, $"at {z}: {road.backZ}..{road.frontZ}");
        }
        Assert.Equal(objects, ObjectsUnder(road));
        Assert.Equal(pieces, road.pieceCount);
        // Proves that the steady count comes from pieces being moved forward, not from a road that
        // never changed.
        Assert.True(road.recycled > 1000);
        // The pieces tile the road without gaps or overlaps.
        var starts = road.GetComponentsInChildren<Transform>().Where(t => t.parent == road.transform).Select(t => t.position.Z).Order().ToArray();
        // Sorted start positions must be exactly one segment apart: a larger step would be a gap,
        // a smaller one an overlap.
        for (int i = 1; i < starts.Length; i++) Assert.Equal(settings.segmentLength, starts[i] - starts[i - 1], 2);
    }

    [Fact]
    public void ACarThatTurnsRoundKeepsRoadAheadOfItAndBehindIt()
    {
        using var host = TestCars.Host();
        var settings = HighwayScene.Settings();
        var road = new GameObject("Road").AddComponent<HighwayRoad>();
        road.Build(settings, new HighwayLanes(4, 3.6f, twoWay: false), 0f);
        int objects = ObjectsUnder(road);
        float z = 0f;
        // The second argument is the heading along z: 1 forwards, -1 backwards.
        for (; z < 3000f; z += 5f) road.Advance(z, 1f);
        // A heading of 0 gives no direction, so the road keeps the layout it had.
        road.Advance(z, 0f); // across the road: still laid out forwards
        Assert.False(road.reversed);
        for (; z > -2000f; z -= 5f)
        {
            road.Advance(z, -1f);
            // Driving towards −z swaps the two reaches: the view distance now has to be covered on
            // the low side and roadBehind on the high side.
            Assert.True(road.backZ <= z - settings.viewDistance && road.frontZ >= z + settings.roadBehind, $"at {z}: {road.backZ}..{road.frontZ}");
        }
        Assert.True(road.reversed);
        // A single call has to lay the road out forwards again, since the player could see a gap
        // at once.
        road.Advance(z, 1f);
        Assert.True(road.backZ <= z - settings.roadBehind && road.frontZ >= z + settings.viewDistance);
        Assert.Equal(objects, ObjectsUnder(road));
    }

    [Fact]
    public void ARunOfTenKilometresKeepsTheSameObjectsAndStepsTrafficAndRoadWithoutAllocating()
    {
        // Dense traffic keeps spawning and recycling busy, so the allocation check covers those
        // paths too.
        var settings = HighwayScene.Settings(density: 20f);
        using var host = HighwayScene.Host(settings: settings);
        var mode = HighwayScene.Load(host, (int)HighwayGameMode.TwoWay);
        var car = (ScriptedHighwayCar)mode.car!;
        car.driveVelocity = new Vector3(0f, 0f, 50f);
        host.RunSeconds(5f);
        // The baseline is taken after 5 s of running, once the scene has finished creating what it
        // needs.
        int scene = host.Scenes.activeScene.GetRootGameObjects().Sum(g => ObjectsUnder(g.transform));
        // The list holds the whole pool, the maxTrafficCars of 30, whether or not a car is on the
        // road at the moment.
        Assert.Equal(30, mode.traffic!.cars.Count);

        var traffic = mode.traffic;
        // A first stretch lets the JIT settle every path (recycling, spawning, lane changes) before counting.
        for (int i = 0; i < 2_000; i++)
        {
            // Traffic and road are stepped directly, without the host, so only their own
            // allocations are measured. Moving 1 m per 0.02 s matches the car's 50 m/s.
            traffic.Step(0.02f);
            car.transform.position += new Vector3(0f, 0f, 1f);
            mode.road!.Advance(car.position.Z);
        }
        // Step by step: what recycling or spawning allocates comes back every few steps, the runtime's one-off work in one or two.
        var allocating = RepeatedAllocation.AllocatingRuns(10_000, _ =>
        {
            traffic.Step(0.02f);
            car.transform.position += new Vector3(0f, 0f, 1f);
            mode.road!.Advance(car.position.Z);
        });
        // Null means that no allocation kept recurring; otherwise the same call supplies the
        // failure text.
        Assert.True(RepeatedAllocation.Repeats(allocating, 10_000) is null, RepeatedAllocation.Repeats(allocating, 10_000));
        host.RunSeconds(5f);
        Assert.Equal(scene, host.Scenes.activeScene.GetRootGameObjects().Sum(g => ObjectsUnder(g.transform)));
        // 12,000 hand steps of 1 m and two 5 s stretches at 50 m/s come to about 12.5 km, so the
        // run really was long.
        Assert.True(car.position.Z > 12_000f);
        Assert.True(traffic.onRoadCount > 10, $"{traffic.onRoadCount} cars on the road");
    }
}
