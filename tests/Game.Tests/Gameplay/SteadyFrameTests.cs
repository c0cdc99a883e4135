using System.Numerics;

namespace Countersteer.Game.Tests;

/// <summary>A drift level as it is played, frame after frame, once its first seconds and first barrier contact are behind it.</summary>
public class SteadyFrameTests
{
    /// <summary>Counts the car's contacts that begin, and those with another car.</summary>
    private sealed class ContactCount : Behaviour
    {
        public int begun, withCars;

        protected override void OnCollisionEnter(Collision collision)
        {
            begun++;
            if (collision.rigidbody?.GetComponent<Vehicle>() is not null) withCars++;
        }
    }

    /// <summary>Drives its car round in a slow circle.</summary>
    private sealed class Circler : Behaviour
    {
        public float steer;
        protected override void Update()
        {
            var car = GetComponent<Vehicle>()!;
            car.SetDriverInput(steer, car.speed < 20f ? 0.6f : 0f, 0f, false);
        }
    }

    /// <summary>
    /// No frame allocates again and again: anything a steady frame allocates shows in hundreds of the 1,500.
    /// The runtime's own one-off work (recompiling a hot method, loading a type) lands on whichever frame
    /// it meets, and on a busy machine sometimes inside the count; two such frames are let pass.
    /// </summary>
    private static void AssertSteady(List<string> allocating) =>
        Assert.True(allocating.Count <= 2, $"{allocating.Count} frames allocated: {string.Join("; ", allocating.Take(10))}");

    /// <summary>Runs frames; returns those that allocated on this thread, with their bytes.</summary>
    private static List<string> AllocatingFrames(EngineHost host, int frames)
    {
        var allocating = new List<string>();
        for (int frame = 0; frame < frames; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add($"frame {Time.frameCount}: {bytes} B");
        }
        return allocating;
    }

    [Fact]
    public void ASteadyFrameOfADriftLevelAllocatesNothingWhileTheScoreAndSpeedChangeAndTheCarTouchesBarriers()
    {
        using var host = WorldSceneTests.ContentHost();
        DriveLevelTests.KeptCareer(host);
        WorldSceneTests.LoadLevel(host, "WinterScene", 0);
        new GameObject("Autopilot").AddComponent<CircuitAutopilot>();
        var contacts = VehiclePhysics.ActiveCar!.gameObject.AddComponent<ContactCount>();
        // The first touch of a barrier in a process runs code for the first time; later ones must cost nothing.
        host.RunSeconds(6f);
        for (int frame = 0; frame < 2000 && contacts.begun == 0; frame++) host.Step();
        host.RunSeconds(1f);
        var score = DriftScoreManager.Instance;
        var speed = EngineObject.FindObjectOfType<DrivingHud>()!.speedText!;
        int scoreChanges = score.scoreText!.changes, speedChanges = speed.changes;
        int contactsBefore = contacts.begun;

        // On a busy machine the contact warm-up may still be running: this thread would then pay for what it prepares.
        Assert.True(PhysicsWorld.WaitForContactWarmup(TimeSpan.FromSeconds(60)));
        AssertSteady(AllocatingFrames(host, 1500));
        Assert.InRange(score.scoreText.changes - scoreChanges, 50, int.MaxValue);
        Assert.InRange(speed.changes - speedChanges, 50, int.MaxValue);
        Assert.InRange(contacts.begun - contactsBefore, 1, int.MaxValue);
    }

    [Fact]
    public void APackOfCarsBumpingIntoOneAnotherAllocatesNothing()
    {
        using var host = WorldSceneTests.ContentHost();
        DriveLevelTests.KeptCareer(host);
        WorldSceneTests.LoadLevel(host, "WinterScene", 0);
        new GameObject("Autopilot").AddComponent<CircuitAutopilot>();
        // The level's first seconds (the first drift, the first barrier) run code for the first time.
        host.RunSeconds(6f);
        var player = VehiclePhysics.ActiveCar!;
        var template = Resources.Load<GameObject>("E30 Garaj")!;
        var at = player.transform;
        var counts = new List<ContactCount>();
        // Cars in rows beside the track, on wide circles that cross each other's.
        for (int i = 0; i < 16; i++)
        {
            var offset = -at.right * (30f + i % 4 * 6f) - at.forward * (i / 4 * 9f) + Vector3.UnitY * 0.3f;
            var car = VehiclePhysics.Spawn(template, at.position + offset, at.rotation, true, true);
            car.isPlayerCar = false;
            car.gameObject.tag = "Untagged";
            car.gameObject.AddComponent<Circler>().steer = (i % 5 - 2) * 0.08f;
            counts.Add(car.gameObject.AddComponent<ContactCount>());
        }
        VehiclePhysics.RegisterPlayerCar(player);
        host.RunFrames(5);
        int CarContacts() => counts.Sum(c => c.withCars);
        int before = CarContacts();

        // On a busy machine the contact warm-up may still be running: this thread would then pay for what it prepares.
        Assert.True(PhysicsWorld.WaitForContactWarmup(TimeSpan.FromSeconds(60)));
        AssertSteady(AllocatingFrames(host, 1500));
        Assert.InRange(CarContacts() - before, 20, int.MaxValue);
    }
}
