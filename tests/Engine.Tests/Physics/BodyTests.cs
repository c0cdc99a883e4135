/*
 * Steps small rigid-body scenes and checks the poses, velocities and collision events that come
 * out of them. A test opens a host first, then builds objects through Scenery without passing the
 * host along, runs some frames and reads the result from the transform, the Rigidbody or a journal
 * filled by probes. One frame is one physics step of 0.02 s, which the expected numbers rely on.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void ABoxFallsOntoTheGroundAndRests()
    {
        using var host = Scenery.Host();
        Scenery.Ground();
        var crate = Scenery.Body("Crate", new Vector3(0, 3, 0));
        crate.gameObject.AddComponent<BoxCollider>();

        host.RunSeconds(3f);

        // The ground's top is at y = 0, so a unit crate rests with its centre near 0.5; the range
        // leaves more room below for slight sinking.
        Assert.InRange(crate.transform.position.Y, 0.47f, 0.52f);
        Assert.True(crate.velocity.Length() < 0.05f);
        Assert.True(Quaternion.Dot(crate.transform.rotation, Quaternion.Identity) > 0.999f);
    }

    [Fact]
    public void CollisionEntersOnceWithContactsThenExits()
    {
        using var host = Scenery.Host();
        var journal = new List<string>();
        Scenery.Ground();
        var crate = Scenery.Body("Crate", new Vector3(0, 2, 0));
        crate.gameObject.AddComponent<BoxCollider>();
        var probe = crate.Probe(journal);

        host.RunSeconds(1.5f);

        // Only matches substrings, so this would also list a second enter or a stray trigger
        // enter; equality proves there was exactly one.
        Assert.Equal(new[] { "Crate.CollisionEnter:Ground" }, journal.Only("Enter"));
        Assert.Contains("Crate.CollisionStay:Ground", journal);
        var contact = probe.firstContacts.Single();
        Assert.True(contact.normal.Y > 0.99f, $"normal {contact.normal} should point up, into the crate");
        Assert.InRange(contact.point.Y, -0.1f, 0.1f);
        Assert.Equal("Ground", contact.otherCollider.name);
        Assert.True(probe.relativeVelocities.Single().Y > 1f, "the ground approaches the falling crate from below");

        // In 10 frames (0.2 s) the crate rises at most 1.6 m, enough to break the contact but too
        // short for it to land again and add events.
        crate.velocity = new Vector3(0, 8, 0);
        host.RunFrames(10);

        Assert.Single(journal.Only("CollisionExit:Ground"));
    }

    [Fact]
    public void ChildColliderCollisionsReachTheBodyAndNameTheChild()
    {
        using var host = Scenery.Host();
        var journal = new List<string>();
        Scenery.Ground();
        var car = Scenery.Body("Car", new Vector3(0, 1, 0));
        // The body's own object has no collider, so whatever touches the ground is the child, and
        // the events must pass from it to the parent.
        var bumper = Scenery.Box("Bumper", Vector3.Zero, new Vector3(2, 0.5f, 1), parent: car.transform);
        // The bumper is a BoxCollider too; the "Ground." entry expected below needs this lookup to
        // return the ground.
        var ground = EngineObject.FindObjectOfType<BoxCollider>()!;
        car.Probe(journal);
        ground.Probe(journal);

        host.RunSeconds(1f);

        Assert.Same(car, bumper.attachedRigidbody);
        Assert.Contains("Car.CollisionEnter:Ground", journal);
        Assert.Contains("Ground.CollisionEnter:Bumper", journal);
    }

    /// <summary>
    /// Expected speeds for a push of 10 on a mass of 2 over one 0.02 s step: Force 10 / 2 × 0.02 =
    /// 0.1, Acceleration 10 × 0.02 = 0.2, Impulse 10 / 2 = 5, VelocityChange 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForcesChangeTheVelocityInTheNextStep(ForceMode mode, float expected)
    {
        using var host = Scenery.Host();
        var rb = Scenery.Body("Puck", Vector3.Zero, gravity: false);
        rb.mass = 2f;
        // Any drag would take a little off the speed and spoil the match to three decimals.
        rb.drag = 0f;
        rb.angularDrag = 0f;
        host.Step();

        rb.AddForce(new Vector3(10, 0, 0), mode);
        host.Step();

        Assert.Equal(expected, rb.velocity.X, 3);
    }

    [Fact]
    public void AForceOffTheCentreAlsoTurnsTheBody()
    {
        using var host = Scenery.Host();
        var rb = Scenery.Body("Plank", Vector3.Zero, gravity: false);
        rb.gameObject.AddComponent<BoxCollider>().size = new Vector3(4, 0.2f, 1);
        host.Step();

        // The lever (2, 0, 0) crossed with (0, 10, 0) gives (0, 0, 20), hence a positive turn
        // about Z. The mass is left unset, so the expected speed of 10 also needs a default mass
        // of 1.
        rb.AddForceAtPosition(new Vector3(0, 10, 0), new Vector3(2, 0, 0), ForceMode.Impulse);
        host.Step();

        Assert.True(rb.angularVelocity.Z > 0.1f, $"angular velocity {rb.angularVelocity}");
        Assert.Equal(10f, rb.velocity.Y, 2);
    }

    [Fact]
    public void AKinematicBodyFollowsMovePosition()
    {
        using var host = Scenery.Host();
        var rb = Scenery.Body("Lift", Vector3.Zero);
        rb.isKinematic = true;
        rb.gameObject.AddComponent<BoxCollider>();
        host.Step();

        rb.MovePosition(new Vector3(1, 2, 3));
        host.Step();

        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), rb.transform.position) < 1e-4f);
        // The ray shows that the collider moved along with the transform: from y = 10 down to the
        // top face at 2 + 0.5 leaves 7.5.
        Assert.True(Engine.Physics.Raycast(new Vector3(1, 10, 3), -Vector3.UnitY, out var hit));
        Assert.Equal(7.5f, hit.distance, 3);
    }

    [Fact]
    public void TheSameSceneStepsToTheSamePosesInEveryHost()
    {
        Vector3[] Run()
        {
            using var host = Scenery.Host();
            Scenery.Ground();
            var crates = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
            {
                // The crates are staggered and turned differently so that they hit each other off
                // centre, where any difference in solving order would show. Crate 4, for example,
                // starts at (0.7, 5.4, 0).
                var rb = Scenery.Body("Crate" + i, new Vector3(i % 3 * 0.7f, 1 + i * 1.1f, i % 2 * 0.4f));
                rb.transform.rotation = Quat.Euler(i * 17, i * 31, 0);
                rb.gameObject.AddComponent<BoxCollider>();
                crates.Add(rb);
            }
            host.RunSeconds(2f);
            return crates.Select(c => c.transform.position).ToArray();
        }

        // Positions are compared without a tolerance, so the smallest drift between two runs
        // fails.
        Assert.Equal(Run(), Run());
    }
}
