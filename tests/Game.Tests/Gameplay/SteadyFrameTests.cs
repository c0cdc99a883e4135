namespace Countersteer.Game.Tests;

/// <summary>A drift level as it is played, frame after frame, once its first seconds and first barrier contact are behind it.</summary>
public class SteadyFrameTests
{
    /// <summary>Counts the car's contacts that begin.</summary>
    private sealed class ContactCount : Behaviour
    {
        public int begun;
        protected override void OnCollisionEnter(Collision collision) => begun++;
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

        var allocating = new List<string>();
        for (int frame = 0; frame < 1500; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add($"frame {Time.frameCount}: {bytes} B");
        }

        Assert.Empty(allocating);
        Assert.InRange(score.scoreText.changes - scoreChanges, 50, int.MaxValue);
        Assert.InRange(speed.changes - speedChanges, 50, int.MaxValue);
        Assert.InRange(contacts.begun - contactsBefore, 1, int.MaxValue);
    }
}
