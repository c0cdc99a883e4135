using System.Globalization;
using System.Text;
using Countersteer.Desktop;
using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>
/// What a frame's time went on: the host's parts of the frame and, in the window, the drawing's. Taken as a
/// value (nothing allocated, so a benchmark can keep slow frames while it counts allocation) and written later.
/// </summary>
internal readonly struct FrameReport
{
    private readonly double[] _spans;
    private readonly double _scene, _merging, _ui, _swap;
    private readonly bool _window;

    private FrameReport(double[] spans, double scene, double merging, double ui, double swap, bool window)
    {
        _spans = spans;
        (_scene, _merging, _ui, _swap, _window) = (scene, merging, ui, swap, window);
    }

    /// <summary>The last frame's; <paramref name="spans"/> is filled (one value per <see cref="FrameSpan"/>), so it can be kept ready.</summary>
    public static FrameReport Of(EngineHost host, RaylibBackend? window, double[] spans)
    {
        for (int i = 0; i < spans.Length; i++) spans[i] = host.LastFrame.Milliseconds((FrameSpan)i);
        return window is null
            ? new FrameReport(spans, 0, 0, 0, 0, false)
            : new FrameReport(spans, window.LastSceneMilliseconds, window.Scene?.LastMergeMilliseconds ?? 0, window.LastUiMilliseconds, window.LastSwapMilliseconds, true);
    }

    public static double[] NewSpans() => new double[Enum.GetValues<FrameSpan>().Length];

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var span in Enum.GetValues<FrameSpan>())
        {
            double ms = _spans[(int)span];
            if (ms < 0.5) continue;
            if (text.Length > 0) text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{span} {ms:0.0} ms");
        }
        if (_window) text.Append(CultureInfo.InvariantCulture, $"; drawing: 3D {_scene:0.0} ms (merging {_merging:0.0}), UI {_ui:0.0} ms, swap {_swap:0.0} ms");
        return text.ToString();
    }
}
