/*
 * Drives FramePacer with a simulated clock, so ten seconds of frames take no real waiting and
 * sleep errors are exact. Clock.Frame adds the work time and calls EndFrame, which moves the same
 * clock on through the sleep and step callbacks.
 */
namespace Countersteer.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>A pretend clock: work and sleeps move it on; a sleep wakes <see cref="late"/> seconds late.</summary>
    private sealed class Clock
    {
        public double now, late;
        public readonly FramePacer pacer;

        public Clock(double late)
        {
            this.late = late;
            // The last callback advances 20 µs per call, so a wait that polls the clock comes to
            // an end.
            pacer = new FramePacer(() => now, s => now += s + this.late, () => now += 0.00002);
        }

        public void Frame(double work, int rate = 60)
        {
            now += work;
            pacer.EndFrame(rate);
        }
    }

    [Theory]
    [InlineData(new[] { 0.010 }, 0.0)]
    [InlineData(new[] { 0.010 }, 0.004)] // every sleep wakes 4 ms late
    [InlineData(new[] { 0.020, 0.010 }, 0.0)] // every other frame overruns its share
    [InlineData(new[] { 0.012, 0.012, 0.012, 0.025 }, 0.001)]
    public void FramesWhoseMeanWorkFitsKeepTheRateOverTenSeconds(double[] work, double late)
    {
        var clock = new Clock(late);
        // An empty first frame gets the pacer going before the measurement starts.
        clock.Frame(0);
        double start = clock.now;
        for (int f = 0; f < 600; f++) clock.Frame(work[f % work.Length]);
        double seconds = clock.now - start;
        // 600 frames at 60 a second take 10 s. Work of 20 and 10 ms averages 15 ms, under the 16.7
        // ms share, so overruns must be made up.
        Assert.InRange(seconds, 10.0, 10.0 + 1.0 / 60 + late);
    }

    [Fact]
    public void AFrameFarBehindStartsAfreshInsteadOfRushingTheNextOnes()
    {
        var clock = new Clock(0);
        for (int f = 0; f < 10; f++) clock.Frame(0.005);
        clock.Frame(0.300);
        double stallEnd = clock.now;
        Assert.Equal(0, clock.pacer.LastWaitSeconds, 6);
        clock.Frame(0.005);
        // Catching up after the stall would end this frame after its 5 ms of work; a fresh start
        // gives it the full 16.7 ms.
        Assert.InRange(clock.now - stallEnd, 1.0 / 60, 1.0 / 60 + 0.0001);
        Assert.InRange(clock.pacer.LastWorkSeconds, 0.005, 0.005 + 1e-9);
    }

    [Fact]
    public void NoRateMeansNoWait()
    {
        var clock = new Clock(0);
        for (int f = 0; f < 5; f++) clock.Frame(0.004, rate: 0);
        Assert.Equal(0, clock.pacer.LastWaitSeconds);
        Assert.Equal(0.020, clock.now, 9);
    }
}
