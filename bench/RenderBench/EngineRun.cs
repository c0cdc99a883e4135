using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>The same world built from engine objects and drawn by the desktop backend.</summary>
internal static class EngineRun
{
    public static double[] Measure(EngineHost host, BenchLayout layout, int warmup, int frames)
    {
        var times = new double[frames];
        var watch = new System.Diagnostics.Stopwatch();
        for (int f = -warmup; f < frames; f++)
        {
            watch.Restart();
            host.Step();
            if (f >= 0) times[f] = watch.Elapsed.TotalMilliseconds;
        }
        return times;
    }
}
