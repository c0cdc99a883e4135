/*
 * Tests lap counting, driving back and the end of a race on a circuit of numbered checkpoints.
 * Most tests feed numbers straight to the circuit through the rig's Pass, while the last one
 * drives a body through real trigger boxes. A race here has three laps: the entry that makes the
 * lap 4 shows the confetti, and two seconds later the stars fill according to the total score.
 */
using System.Numerics;

namespace Countersteer.Game.Tests;

public class CircuitTests
{
    [Theory]
    // A lap counts on checkpoint 1 after all, or all but one, of the checkpoints.
    [InlineData(5, "1 2 3 4 5 1", 2, "1", false)]
    [InlineData(5, "1 2 4 5 1", 2, "1", false)]
    [InlineData(5, "1 2 5 1", 1, "2 5", true)]
    // Reversing into a passed checkpoint takes it off the list until it is passed again.
    [InlineData(5, "1 2 3 3", 1, "1 2", true)]
    [InlineData(5, "1 2 3 3 3", 1, "1 2 3", false)]
    [InlineData(5, "1 1", 1, "", true)]
    // With one checkpoint the first entry is already a lap.
    [InlineData(1, "1", 2, "1", false)]
    public void LapsAndDrivingBack(int checkpoints, string entered, int lap, string list, bool goingBack)
    {
        using var rig = DriftRig.Create(checkpoints);
        // In "1 2 5 1" the list holds three of five checkpoints at the second 1, too few for a
        // lap. As 1 is already listed, it is taken off and counts as going back, leaving "2 5".
        rig.Pass(Numbers(entered));

        Assert.Equal(lap, rig.circuit.CurrentLap);
        Assert.Equal(Numbers(list), rig.circuit.checkpointsList);
        Assert.Equal(goingBack, rig.circuit.isGoingBack);
    }

    [Fact]
    public void TheSceneSingletonsReadAsMissingOnceTheirObjectsAreDestroyed()
    {
        using var rig = DriftRig.Create();
        Assert.Same(rig.circuit, CheckPointsCircuit.Instance);
        Assert.Same(rig.score, DriftScoreManager.Instance);

        EngineObject.Destroy(rig.circuit.gameObject);
        EngineObject.Destroy(rig.score.gameObject);
        // Destruction does not take hold at once, so some frames must run before the singletons
        // are read.
        rig.host.RunSeconds(0.1f);

        // Assert.Null looks at the reference itself, so a destroyed object that merely compares
        // equal to null would not pass.
        Assert.Null(CheckPointsCircuit.Instance);
        Assert.Null(DriftScoreManager.Instance);
    }

    [Theory]
    [InlineData(0f, 0.333f)]
    [InlineData(1999f, 0.333f)]
    [InlineData(2000f, 0.666f)]
    [InlineData(3000f, 1f)]
    public void AfterTheLastLapConfettiShowsAndTwoSecondsLaterTheStarsFill(float total, float fill)
    {
        using var rig = DriftRig.Create();
        // A disabled manager gets no frame updates, so the total set by the test stays as it is.
        rig.score.enabled = false;
        rig.score.totalScore = total;

        // Three full rounds only bring the lap to 3. The next entry of checkpoint 1 completes the
        // third lap and ends the race.
        rig.Pass(1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2, 3, 4, 5);
        Assert.False(rig.confetti.activeSelf);
        rig.Pass(1);
        Assert.Equal(4, rig.circuit.CurrentLap);
        Assert.True(rig.confetti.activeSelf);

        // The two checks, at 1.95 s and 2.05 s, bracket the two-second delay.
        rig.host.RunSeconds(1.95f);
        Assert.Equal(0f, rig.starFiller.fillAmount);
        rig.host.RunSeconds(0.1f);
        Assert.Equal(fill, rig.starFiller.fillAmount);
    }

    [Fact]
    public void EachCheckpointEnteredAfterTheEndStartsTheEndAgain()
    {
        using var rig = DriftRig.Create();
        rig.score.enabled = false;
        rig.Pass(1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1);
        rig.host.RunSeconds(2.1f);
        Assert.Equal(0.333f, rig.starFiller.fillAmount);

        // Hidden by hand so that its return can only come from the next checkpoint.
        rig.confetti.SetActive(false);
        rig.score.totalScore = 3000f;
        rig.Pass(2);
        Assert.True(rig.confetti.activeSelf);
        rig.host.RunSeconds(1.95f);
        // The old fill stays until the new delay has run out, even though the total has already
        // changed.
        Assert.Equal(0.333f, rig.starFiller.fillAmount);
        rig.host.RunSeconds(0.1f);
        Assert.Equal(1f, rig.starFiller.fillAmount);
    }

    [Fact]
    public void ACheckpointTriggerReportsItsNumberAndABadNameChangesNothing()
    {
        using var rig = DriftRig.Create();
        Gate(rig.circuit, "2", new Vector3(0, 0, 10));
        Gate(rig.circuit, "Gate", new Vector3(0, 0, 20));
        rig.Pass(1);

        var probe = new GameObject("Probe");
        var body = probe.AddComponent<Rigidbody>();
        body.useGravity = false;
        probe.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        // Gives the body a step in the scene before it gets its speed.
        rig.Steps(1);
        body.velocity = new Vector3(0, 0, 20);
        rig.host.RunSeconds(1.5f);

        // At 20 units a second for 1.5 s the probe travels about 30, past the gates at 10 and 20.
        // Getting beyond 25 proves that it crossed both.
        Assert.True(probe.transform.position.Z > 25f);
        Assert.Equal(new[] { 1, 2 }, rig.circuit.checkpointsList);
        // The name "Gate" cannot be parsed as a number. The error is logged and the list keeps
        // just 1 and 2.
        Assert.Contains(rig.host.Log.TextsAt(LogLevel.Error), line => line.StartsWith("FormatException"));
        Assert.False(rig.circuit.isGoingBack);
    }

    /// <summary>
    /// The object's name serves as the checkpoint number. The box is a trigger, so the probe passes
    /// through it instead of being stopped.
    /// </summary>
    private static GameObject Gate(CheckPointsCircuit circuit, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(circuit.transform, false);
        go.transform.localPosition = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(10, 4, 1);
        box.isTrigger = true;
        go.AddComponent<CheckpointRace>();
        return go;
    }

    /// <summary>
    /// Dropping empty entries turns an empty text into an empty list, which the "1 1" row needs;
    /// int.Parse would throw on an empty piece.
    /// </summary>
    private static int[] Numbers(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
}
