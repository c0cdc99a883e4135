using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Countersteer.Engine;

/// <summary>The parts of a frame, in the order the host runs them.</summary>
public enum FrameSpan
{
    /// <summary>Time advanced, input read, the services' frame-start hooks.</summary>
    FrameStart,
    /// <summary>Loads due this frame: building scenes and their creation handlers.</summary>
    SceneLoading,
    /// <summary>First-frame handlers.</summary>
    Starts,
    /// <summary>Physics steps with their handlers.</summary>
    Physics,
    /// <summary>Update, routines, delayed calls, LateUpdate.</summary>
    Update,
    /// <summary>The GUI pass.</summary>
    Gui,
    /// <summary>Drawing and presenting the frame (the backend's own pacing wait included).</summary>
    Present,
    /// <summary>End-of-frame routines, destroys, services, the profile.</summary>
    EndOfFrame,
}

/// <summary>Where the host's last frame went, for benchmarks: read off the clock at fixed points, nothing allocated.</summary>
public sealed class FrameSpans
{
    private readonly long[] _ticks = new long[Enum.GetValues<FrameSpan>().Length];
    private long _last;

    internal void Begin() => _last = Stopwatch.GetTimestamp();

    internal void End(FrameSpan span)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)span] = now - _last;
        _last = now;
    }

    public double Milliseconds(FrameSpan span) => _ticks[(int)span] * 1000.0 / Stopwatch.Frequency;

    /// <summary>The spans of half a millisecond or more, as "name 1.2 ms" in frame order.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var span in Enum.GetValues<FrameSpan>())
        {
            double ms = Milliseconds(span);
            if (ms < 0.5) continue;
            if (text.Length > 0) text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{span} {ms:0.0} ms");
        }
        return text.ToString();
    }
}
