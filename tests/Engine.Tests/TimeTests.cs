/*
 * Checks scaled time, real time, the physics clock and long-run precision by stepping a headless
 * host with a set frame time. The first two tests use frame times that floats hold exactly, so
 * sums can be compared for equality.
 */
namespace Countersteer.Engine.Tests;

public class TimeTests
{
    [Fact]
    public void TimeScaleZeroStopsGameTimeAndPhysicsButNotRealTime()
    {
        using var host = TestHost.Create(frameTime: 0.25f);
        var j = host.Journal();
        var deltas = new List<float>();
        TestHost.Spawn("p", p => p.update = () => deltas.Add(Time.deltaTime));
        host.Step();
        host.Time.timeScale = 0f;
        float time = Time.time;
        j.Clear();
        deltas.Clear();
        host.RunFrames(4);
        Assert.Equal(time, Time.time);
        Assert.All(deltas, d => Assert.Equal(0f, d));
        Assert.Equal(4, deltas.Count);
        Assert.Equal(0, j.Count("p.FixedUpdate"));
        // Five frames of 0.25 s, counting the one before the pause.
        Assert.Equal(1.25f, Time.unscaledTime);
        Assert.Equal(1.25f, Time.realtimeSinceStartup);

        host.Time.timeScale = 0.5f;
        host.Step();
        Assert.Equal(time + 0.125f, Time.time);
        Assert.Equal(0.125f, deltas[^1]);
    }

    [Fact]
    public void PhysicsStepsComeFromAccumulatedGameTime()
    {
        using var host = TestHost.Create(frameTime: 0.1875f);
        host.Time.fixedDeltaTime = 0.125f;
        var inStep = new List<(float dt, bool fixedStep)>();
        var perFrame = new List<int>();
        var j = host.Journal();
        TestHost.Spawn("p", p => p.fixedUpdate = () => inStep.Add((Time.deltaTime, Time.inFixedTimeStep)));
        for (int i = 0; i < 4; i++)
        {
            int before = j.Count("p.FixedUpdate");
            host.Step();
            perFrame.Add(j.Count("p.FixedUpdate") - before);
        }
        // The first frame runs one 0.125 s step and carries 0.0625 s over; the second then has
        // 0.25 s and runs two, so the pattern repeats.
        Assert.Equal(new[] { 1, 2, 1, 2 }, perFrame);
        Assert.All(inStep, s => Assert.Equal((0.125f, true), s));
        Assert.Equal(0.75f, Time.fixedTime);

        host.Time.timeScale = 0.5f;
        Assert.Equal(0.25f, Time.fixedUnscaledDeltaTime);
        Assert.False(Time.inFixedTimeStep);
    }

    [Fact]
    public void GameTimeDoesNotDriftOverALongSession()
    {
        using var host = TestHost.Create(frameTime: 1f / 60f);
        // One hour of frames. The bounds in double use the float frame time, because 1f / 60f lies
        // slightly above 1/60 and the hour comes to about 0.0002 s more than 3600, beyond the 1e-6
        // tolerance.
        const int frames = 60 * 60 * 60;
        host.RunFrames(frames);
        // An hour of 1/60 s frames: summed in float, the clock would be off by seconds.
        Assert.InRange(Time.timeAsDouble, frames * (double)(1f / 60f) - 1e-6, frames * (double)(1f / 60f) + 1e-6);
        Assert.InRange(Time.time, 3599.99f, 3600.01f);
    }
}
