using System.Numerics;
using Countersteer.Engine;

namespace Morvane.OrbitCamera;

/// <summary>
/// Areas drawn in the GUI pass that take the pointer (a palette, say): the UI raycast cannot see them, so a window
/// reports its rectangle here from its OnGUI and the orbit camera leaves presses and the wheel over it alone.
/// A rectangle lasts until the end of the next frame, so it must be reported in every GUI pass it is shown.
/// </summary>
public static class zt_OrbitGuiCover
{
    private const int MaxAreas = 8;
    private static readonly HostKey<Areas> s_areas = new();

    private sealed class Areas
    {
        public readonly Rect[] rects = new Rect[MaxAreas];
        public readonly int[] frames = new int[MaxAreas];
    }

    /// <summary>Marks a rectangle in GUI coordinates (origin top-left, y down) as taken for this frame and the next.</summary>
    public static void Cover(Rect guiRect)
    {
        var a = s_areas.GetOrCreate(EngineHost.Current, static _ => new Areas());
        int frame = Time.frameCount;
        int slot = -1;
        for (int i = 0; i < MaxAreas; i++)
        {
            if (a.rects[i].Equals(guiRect)) { slot = i; break; }
            if (slot < 0 && a.frames[i] < frame - 1) slot = i;
        }
        // More windows than slots at once: the oldest report gives way.
        if (slot < 0) slot = Oldest(a);
        a.rects[slot] = guiRect;
        a.frames[slot] = frame;
    }

    /// <summary>True when a screen point (pixels, origin bottom-left, y up) lies in an area reported this frame or the last.</summary>
    public static bool IsCovered(Vector2 screenPoint)
    {
        var a = s_areas.Value;
        if (a is null) return false;
        int frame = Time.frameCount;
        float gx = screenPoint.X, gy = Screen.height - screenPoint.Y;
        for (int i = 0; i < MaxAreas; i++)
        {
            if (a.frames[i] < frame - 1 || a.frames[i] == 0) continue;
            var r = a.rects[i];
            if (gx >= r.x && gx < r.x + r.width && gy >= r.y && gy < r.y + r.height) return true;
        }
        return false;
    }

    private static int Oldest(Areas a)
    {
        int oldest = 0;
        for (int i = 1; i < MaxAreas; i++)
            if (a.frames[i] < a.frames[oldest]) oldest = i;
        return oldest;
    }
}
