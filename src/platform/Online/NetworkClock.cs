using System.Diagnostics;

namespace Countersteer.Online;

/// <summary>The monotonic clock car states are stamped and interpolated with, in seconds.</summary>
public static class NetworkClock
{
    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
