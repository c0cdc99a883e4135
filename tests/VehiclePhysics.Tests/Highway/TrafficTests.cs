/*
 * Checks traffic from the outside: where cars appear and vanish, how they keep lanes, follow,
 * signal and overtake, and how hitting one ends the run. The first two tests use dense random
 * traffic and inspect it after each step; the others start from an empty road and place cars by
 * hand, so that a single behaviour can be seen. PutOnRoad takes a lane, a z position and a speed
 * in metres per second, and WaitBeforeLaneChange holds back or releases a car's next lane change.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Vehicles.Highway;

namespace Countersteer.Vehicles.Tests.Highway;

public class TrafficTests
{
    [Theory]
    [InlineData(HighwayGameMode.OneWay, 150f)]
    [InlineData(HighwayGameMode.TwoWay, 150f)]
    [InlineData(HighwayGameMode.OneWay, 30f)] // slower than traffic: cars come up from behind
    [InlineData(HighwayGameMode.TwoWay, -120f)] // turned round, driving towards −z
    public void NewCarsAppearOutOfTheCamerasViewAndNeverOnThePlayer(HighwayGameMode gameMode, float kmh)
    {
        var settings = HighwayScene.Settings(density: 20f);
        // 1 for driving towards +z and -1 for −z; it flips the camera offset and the test of what
        // lies ahead.
        float heading = MathF.Sign(kmh);
        using var host = HighwayScene.Host(m =>
        {
            // Facing its way from the start, with the camera riding behind as the chase camera does.
            m.spawnPoint!.rotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading > 0f ? 0f : MathF.PI);
            // The camera is placed during scene building, because the first cars are put out while
            // loading and their placement depends on what it sees.
            Follow(EngineHost.Current.FindByPath("Main Camera")!.GetComponent<Camera>()!, m.spawnPoint.position, heading);
        }, settings);
        var mode = HighwayScene.Load(host, (int)gameMode);
        var player = (ScriptedHighwayCar)mode.car!;
        player.driveVelocity = new Vector3(0f, 0f, kmh / 3.6f);
        var camera = Camera.main!;
        var spawns = new List<(Vector3 at, float dz, float dx, float halfLength, bool seen)>();
        // Subscribed after loading, so cars put out during the load are not judged; only those
        // that appear during the drive are.
        mode.traffic!.Spawned += c =>
        {
            // The view test uses a point 1 m above the car's origin, near body height, not the
            // road surface.
            var p = c.transform.position;
            spawns.Add((p, p.Z - player.position.Z, p.X - player.position.X, c.halfLength,
                TrafficSpawnRules.InView(camera, p + Vector3.UnitY, settings.viewDistance, player.position)));
        };
        // Holds the last on-road position of each car, because a car that has left the road may no
        // longer stand where it vanished.
        var wasOn = new Dictionary<TrafficCar, Vector3>();
        var vanished = new List<Vector3>();
        for (int i = 0; i < 60 * 50; i++)
        {
            // Recorded before the step, so a car recycled during it is judged by where it was last
            // seen. Removing the entry afterwards counts each departure once.
            foreach (var c in mode.traffic.cars)
                if (c.onRoad) wasOn[c] = c.transform.position;
            host.Step();
            // Cars leave the road out of sight as well.
            foreach (var c in mode.traffic.cars)
                if (!c.onRoad && wasOn.Remove(c, out var last) && TrafficSpawnRules.InView(camera, last + Vector3.UnitY, settings.viewDistance, player.position))
                    vanished.Add(last);
            // The camera moves only after the checks, so they use the same view that the traffic
            // had during its step.
            Follow(camera, player.position, heading);
        }
        Assert.True(spawns.Count > 20, $"{spawns.Count} spawns");
        Assert.All(spawns, s => Assert.False(s.seen, $"a car appeared in view at {s.at}"));
        Assert.Empty(vanished);
        // Being clear in one direction is enough: either more than half the car's length plus 8 m
        // along the road, or more than 3 m to the side.
        Assert.All(spawns, s => Assert.True(MathF.Abs(s.dz) > s.halfLength + 8f || MathF.Abs(s.dx) > 3f, $"a car appeared on the player: {s.at}"));
        // Only a player slower than traffic can be caught up, so only then must some cars appear
        // behind.
        if (MathF.Abs(kmh) < 60f) Assert.Contains(spawns, s => s.dz < 0f);
        // Uses roadBehind on both sides since it is the lesser reach, and so holds whichever way
        // the player is heading.
        Assert.True(mode.road!.frontZ >= player.position.Z + settings.roadBehind && mode.road.backZ <= player.position.Z - settings.roadBehind);
        if (gameMode == HighwayGameMode.OneWay) Assert.All(mode.traffic.cars.Where(c => c.onRoad), c => Assert.Equal(1, c.direction));
        else Assert.Contains(mode.traffic.cars, c => c.onRoad && c.direction == -1);
        // Multiplying by the heading makes a positive result mean ahead in both directions: at
        // heading -1, a car 50 m further towards −z gives -50 × -1 = 50.
        Assert.True(mode.traffic.cars.Count(c => c.onRoad && (c.z - player.position.Z) * heading > 0f) >= 5, "traffic ahead of the player");
    }

    private static void Follow(Camera camera, Vector3 car, float heading)
    {
        // 7 m behind the car: at z - 7 when it heads towards +z, at z + 7 when it heads towards
        // −z.
        camera.transform.position = car + new Vector3(0f, 2.5f, -7f * heading);
        camera.transform.LookAt(car + Vector3.UnitY);
    }

    [Fact]
    public void TrafficKeepsItsLanesFollowsTheCarAheadAndSignalsItsLaneChanges()
    {
        var settings = HighwayScene.Settings(density: 20f);
        using var host = HighwayScene.Host(settings: settings);
        // Index 9 is outside the two player cars, so none is spawned and nothing disturbs the
        // traffic.
        var mode = HighwayScene.Load(host, (int)HighwayGameMode.TwoWay, carIndex: 9); // no player: traffic alone
        var traffic = mode.traffic!;
        var lanes = traffic.lanes!;
        int signalledFrames = 0, changes = 0;
        var seenWhileSignalling = new HashSet<TrafficCar>();
        for (int i = 0; i < 90 * 50; i++)
        {
            host.Step();
            foreach (var car in traffic.cars)
            {
                if (!car.onRoad) continue;
                if (car.signalling)
                {
                    signalledFrames++;
                    seenWhileSignalling.Add(car);
                    // A lane change may cross only into a lane running the same way, never into
                    // oncoming traffic.
                    Assert.Equal(lanes.DirectionOf(car.lane), lanes.DirectionOf(car.targetLane));
                }
                else Assert.Equal(lanes.CentreOf(car.lane), car.transform.position.X, 2);
                // Holds during a lane change as well. The overlap check that follows skips
                // signalling cars, because they may be between two lanes and their lane number
                // alone does not say where they are.
                Assert.Equal(car.direction, lanes.DirectionOf(car.lane));
            }
            // No two cars of one lane overlap.
            foreach (var a in traffic.cars)
            foreach (var b in traffic.cars)
                if (a.onRoad && b.onRoad && !ReferenceEquals(a, b) && a.lane == b.lane && !a.signalling && !b.signalling)
                    Assert.True(MathF.Abs(a.z - b.z) >= a.halfLength + b.halfLength, $"{a.name} and {b.name} overlap at {a.z}");
        }
        changes = traffic.cars.Sum(c => c.laneChanges);
        // Without at least one change and one signal, the checks inside the loop would have passed
        // without testing lane changes at all.
        Assert.True(changes > 0 && seenWhileSignalling.Count > 0, $"{changes} changes");
        Assert.Contains(traffic.cars, c => c.kind == TrafficKind.Truck);
        Assert.Contains(traffic.cars, c => c.kind == TrafficKind.Van);
        Assert.True(signalledFrames > 0);
    }

    [Fact]
    public void TrafficSlowsBehindAPlayerButDoesNotBrakeForOneDrivingAtIt()
    {
        using var host = HighwayScene.Host();
        var mode = HighwayScene.Load(host, (int)HighwayGameMode.TwoWay);
        var player = (ScriptedHighwayCar)mode.car!;
        player.transform.position = new Vector3(mode.traffic!.lanes!.CentreOf(2), 0f, 0f);
        player.driveVelocity = new Vector3(0f, 0f, 10f);
        // 40 m behind and 15 m/s faster, the follower would reach the player in about 2.7 s if it
        // did not brake.
        var follower = mode.traffic.PutOnRoad(2, -40f, 25f)!;
        // Keeps it in its lane for the whole test, since overtaking would also avoid the player
        // and hide whether it brakes.
        follower.WaitBeforeLaneChange(1000f);
        host.RunSeconds(4f);
        // The player does 10 m/s, so after 4 s the follower must be down from 25 to within 2 m/s
        // of that.
        Assert.InRange(follower.speed, 0f, 12f);
        Assert.True(follower.z < player.position.Z - 5f);

        // Now the wrong side: an oncoming car keeps its speed until it meets the player.
        player.transform.position = new Vector3(mode.traffic.lanes.CentreOf(1), 0f, player.position.Z);
        player.driveVelocity = new Vector3(0f, 0f, 30f);
        // The two close at 30 + 25 = 55 m/s, so the 150 m shrinks to 8 m in about 2.6 s.
        var oncoming = mode.traffic.PutOnRoad(1, player.position.Z + 150f, 25f)!;
        oncoming.WaitBeforeLaneChange(1000f);
        host.RunUntil(() => oncoming.z - player.position.Z < 8f, 400);
        // Checked while they are still 8 m apart or less, the point where a car that treated the
        // player as traffic ahead would have slowed.
        Assert.Equal(25f, oncoming.speed, 2);
    }

    [Fact]
    public void AWaitingIndicatorBlinksOnTheSideOfTheChange()
    {
        using var host = HighwayScene.Host();
        var mode = HighwayScene.Load(host, 0, carIndex: 9);
        var traffic = mode.traffic!;
        var slow = traffic.PutOnRoad(2, 100f, 10f)!;
        // Starts 20 m behind in the same lane and 20 m/s faster, so it must soon brake or
        // overtake.
        var fast = traffic.PutOnRoad(2, 80f, 30f)!;
        // A wait of 0 lets it change lane as soon as it has reason to.
        fast.WaitBeforeLaneChange(0f);
        bool leftLit = false, rightLit = false, behindWhenSignalling = false, lampsShownOnlyWhileSignalling = true;
        // The condition also takes the samples: it is evaluated repeatedly during the run, so a
        // blinking lamp is caught even though it is dark part of the time.
        host.RunUntil(() =>
        {
            lampsShownOnlyWhileSignalling &= fast.indicatorLamps.All(r => r.enabled == fast.signalling) && slow.indicatorLamps.All(r => !r.enabled);
            // Taken only while leftLit is still false, which makes it the position at the very
            // first flash. Updating leftLit before this line would lose that moment.
            if (!leftLit && fast.indicatorLeft!.IsKeywordEnabled(Material.EmissionKeyword)) behindWhenSignalling = fast.z < slow.z;
            leftLit |= fast.indicatorLeft!.IsKeywordEnabled(Material.EmissionKeyword);
            rightLit |= fast.indicatorRight!.IsKeywordEnabled(Material.EmissionKeyword);
            return fast.laneChanges > 0;
        }, 1000);
        Assert.Equal(1, fast.lane); // overtakes on the left
        Assert.True(leftLit);
        Assert.False(rightLit);
        // The lamp must be dark again once the change is complete, not left on from the last
        // blink.
        Assert.False(fast.indicatorLeft!.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.True(behindWhenSignalling, "it signalled while stuck behind the slow car");
        Assert.True(lampsShownOnlyWhileSignalling, "indicator lamps are drawn only while a car signals");
        Assert.Equal(4, fast.indicatorLamps.Count);
        Assert.Equal(2, slow.lane);
    }

    [Fact]
    public void DrivingIntoACarEndsTheRunAndTrafficNeverBecomesTheActiveCar()
    {
        using var host = HighwayScene.Host(m =>
        {
            // Bomb mode drives the scene's car: here a real drivable car on the highway.
            EngineObject.DestroyImmediate(m.bombCar!);
            // The replacement takes the same name, so the scripted car is destroyed at once
            // beforehand to leave only one "Bomb car". At x = 1.8 it stands in lane 2, in line
            // with the car parked below.
            m.bombCar = TestCars.BareCar(EngineHost.Current, name: "Bomb car", at: new Vector3(1.8f, 0.1f, 0f)).gameObject;
        });
        var mode = HighwayScene.Load(host, (int)HighwayGameMode.Bomb);
        var driven = Assert.IsType<VehicleHighwayCar>(mode.car).car;
        Assert.Same(driven, VehiclePhysics.ActiveCar);
        var parked = mode.traffic!.PutOnRoad(2, 40f, 0f)!;
        // A standing car that changed lane could slip out of the driver's path.
        parked.WaitBeforeLaneChange(1000f);
        int hits = 0;
        mode.traffic.PlayerHit += _ => hits++;
        driven.SetDriverInput(0f, 1f, 0f, false);
        // The run has to end by itself through the collision; the test never calls End.
        host.RunUntil(() => !mode.running, 500);
        Assert.Equal(HighwayRunEnd.Crash, mode.endReason);
        // One crash must be reported once, even though contact can last over several steps.
        Assert.Equal(1, hits);
        Assert.False(driven.controllable);
        // Rules out the bomb as the cause, so the end reason really comes from the collision.
        Assert.False(mode.bomb!.armed, "it hit before reaching the bomb's limit");
        Assert.Same(driven, VehiclePhysics.ActiveCar);
        // Traffic cars carry no Vehicle component, so none of them can take over as the active
        // car.
        Assert.DoesNotContain(mode.traffic.cars, c => c.GetComponent<Vehicle>() is not null);
    }
}
