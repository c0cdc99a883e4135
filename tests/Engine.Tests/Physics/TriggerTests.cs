/*
 * Checks when trigger events are raised, to which objects, and what a trigger does to bodies and
 * rays. Tests place zones and bodies, attach probes that share one journal, run frames and compare
 * the entries. Where one step raises several events whose mutual order does not matter, the
 * entries are sorted before comparison. Speeds and distances are chosen so that a body is clearly
 * inside or clearly past a zone when the frames end.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void TriggerEnterComesAfterThePhysicsStepHandlersOfTheSameStep()
    {
        using var host = Scenery.Host();
        var journal = new List<string>();
        var zone = Scenery.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var car = Scenery.Body("Car", new Vector3(0, 0, -3), gravity: false);
        Scenery.Box("Hull", Vector3.Zero, Vector3.One, parent: car.transform);
        // At 10 m/s the car covers 0.2 m a step. The hull's front starts at z = -2.5 and the zone
        // begins at -2, so it enters on the third step, after some frames without events.
        car.velocity = new Vector3(0, 0, 10);
        car.Probe(journal, steps: true);
        zone.Probe(journal);

        host.RunUntil(() => journal.Any(j => j.Contains("TriggerEnter")), maxFrames: 20);

        int first = journal.FindIndex(j => j.Contains("TriggerEnter"));
        // Only the car's probe records steps, so the entry just before the first event must be its
        // FixedUpdate, and its Update must follow right after the two enters.
        Assert.Equal("Car.FixedUpdate", journal[first - 1]);
        Assert.Equal(new[] { "Car.TriggerEnter:Zone", "Zone.TriggerEnter:Hull" }, journal.Skip(first).Take(2).OrderBy(s => s));
        Assert.Equal("Car.Update", journal[first + 2]);
    }

    [Fact]
    public void EachEnteringColliderGivesOneEventNamingTheChildCollider()
    {
        using var host = Scenery.Host();
        var journal = new List<string>();
        var zone = Scenery.Box("Checkpoint", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var car = Scenery.Body("Car", new Vector3(0, 0, -4), gravity: false);
        var front = Scenery.Box("Front", new Vector3(0, 0, 0.6f), Vector3.One, parent: car.transform);
        Scenery.Box("Rear", new Vector3(0, 0, -0.6f), Vector3.One, parent: car.transform);
        zone.Probe(journal);
        car.Probe(journal);
        front.Probe(journal);
        // 100 frames at 5 m/s carry the car 10 m, from z = -4 to 6. The rear box then ends at 4.9,
        // past the zone's edge at 2, so both boxes have entered and left.
        car.velocity = new Vector3(0, 0, 5);

        host.RunFrames(100);

        Assert.Equal(new[] { "Checkpoint.TriggerEnter:Front", "Checkpoint.TriggerEnter:Rear" },
            journal.Only("Checkpoint.TriggerEnter").OrderBy(s => s));
        // The rigid body's object hears about both of its colliders, the child only about its own.
        Assert.Equal(2, journal.Count(j => j == "Car.TriggerEnter:Checkpoint"));
        Assert.Single(journal.Only("Front.TriggerEnter"));
        Assert.Equal(2, journal.Count(j => j.StartsWith("Checkpoint.TriggerExit", StringComparison.Ordinal)));
    }

    [Fact]
    public void StaticCollidersTouchingEachOtherRaiseNothing()
    {
        using var host = Scenery.Host();
        var journal = new List<string>();
        // A and B overlap by 1.5 along X, but neither has a Rigidbody, and a pair without one must
        // stay silent even though A is a trigger.
        var a = Scenery.Box("A", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var b = Scenery.Box("B", new Vector3(0.5f, 0, 0), new Vector3(2, 2, 2));
        a.Probe(journal);
        b.Probe(journal);

        host.RunFrames(10);

        Assert.Empty(journal);
    }

    [Fact]
    public void SwitchingABoxFromTriggerToSolidTakesEffectAtOnce()
    {
        using var host = Scenery.Host();
        var journal = new List<string>();
        var obstacle = Scenery.Box("Obstacle", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6), trigger: true);
        var probe = obstacle.Probe(journal);
        // Turns the box solid from inside its own enter event, while the crate is just touching
        // it, so the change must hold in time to stop the fall.
        probe.onTriggerEnter = _ => obstacle.isTrigger = false;
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));

        var crate = Scenery.Body("Crate", new Vector3(0, 1.5f, 0));
        crate.gameObject.AddComponent<BoxCollider>();
        host.RunSeconds(2f);

        Assert.Single(journal.Only("TriggerEnter"));
        // Resting at about 0.5 puts the crate on the top face at y = 0; had the box stayed a
        // trigger, the crate would have fallen through.
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
        // Aimed at (2.5, 2.5), inside the box's half width of 3 but clear of the crate in the
        // middle, so the hit is the obstacle. The same kind of ray missed while it was a trigger.
        Assert.True(Engine.Physics.Raycast(new Vector3(2.5f, 5, 2.5f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(obstacle, hit.collider);
    }

    [Fact]
    public void ATriggerLetsBodiesFallThrough()
    {
        using var host = Scenery.Host();
        Scenery.Box("Mist", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6), trigger: true);
        var crate = Scenery.Body("Crate", new Vector3(0, 1.5f, 0));
        crate.gameObject.AddComponent<BoxCollider>();

        host.RunSeconds(1f);

        // The slab's underside is at y = -1, so the crate's centre has passed right through.
        Assert.True(crate.transform.position.Y < -1f);
    }

    [Fact]
    public void DisabledBehavioursStillHearTriggers()
    {
        using var host = Scenery.Host();
        var journal = new List<string>();
        var zone = Scenery.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // Only the probe is disabled; the zone's collider stays active and still detects the car.
        zone.Probe(journal).enabled = false;
        Scenery.Body("Car", Vector3.Zero, gravity: false).gameObject.AddComponent<SphereCollider>();

        host.Step();

        Assert.Equal(new[] { "Zone.TriggerEnter:Car" }, journal);
    }

    [Fact]
    public void ATriggerMovedAwayFromASleepingBodyRaisesItsExit()
    {
        using var host = Scenery.Host();
        var journal = new List<string>();
        Scenery.Ground();
        var zone = Scenery.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        zone.Probe(journal);
        var crate = Scenery.Body("Crate", new Vector3(0, 0.5f, 0));
        crate.gameObject.AddComponent<BoxCollider>();
        host.RunSeconds(3f);
        // The crate must really be asleep: it no longer moves by itself, so the exit can come only
        // from the zone's move.
        Assert.True(crate.IsSleeping());
        Assert.Single(journal.Only("TriggerEnter"));

        // The zone now spans x from 18 to 22, far from the crate at 0, and the lost overlap must
        // raise exactly one exit.
        zone.transform.position = new Vector3(20, 1, 0);
        host.RunFrames(3);

        Assert.Equal(new[] { "Zone.TriggerExit:Crate" }, journal.Only("TriggerExit"));
    }
}
