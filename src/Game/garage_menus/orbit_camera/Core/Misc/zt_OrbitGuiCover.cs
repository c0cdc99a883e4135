using System.Numerics;
using Countersteer.Engine;

namespace Morvane.OrbitCamera;

/// <summary>
/// What the GUI pass draws over the game (a palette, say) takes the pointer there, but the UI raycast cannot see
/// it. Every texture or box the last frame's GUI pass drew, short of the full-screen ones (the fade overlay), counts
/// as covered, and a window may also report a rectangle of its own with <see cref="Cover"/>. The orbit camera leaves
/// presses and the wheel over a covered point alone.
/// </summary>
public static class zt_OrbitGuiCover
{
    private static readonly HostKey<Areas> s_areas = new();

    /// <summary>Starts watching the GUI pass of the running host (the orbit camera does this at its set-up).</summary>
    public static void Watch() => Of(EngineHost.Current);

    /// <summary>Marks a rectangle in GUI coordinates (origin top-left, y down) as taken for this frame and the next.</summary>
    public static void Cover(Rect guiRect) => Of(EngineHost.Current).Report(guiRect, Time.frameCount);

    /// <summary>True when a screen point (pixels, origin bottom-left, y up) lies in a covered area.</summary>
    public static bool IsCovered(Vector2 screenPoint) =>
        s_areas.Value is { } a && a.Contains(new Vector2(screenPoint.X, Screen.height - screenPoint.Y), Time.frameCount);

    private static Areas Of(EngineHost host) => s_areas.GetOrCreate(host, static h => h.AddService(new Areas()));

    private sealed class Areas : IEngineService
    {
        private const int MaxReported = 8;
        private const int MaxDrawn = 32;
        private readonly Rect[] _reported = new Rect[MaxReported];
        private readonly int[] _reportedFrame = new int[MaxReported];
        private readonly Rect[] _drawn = new Rect[MaxDrawn];
        private int _drawnCount;

        public void Report(Rect rect, int frame)
        {
            int slot = -1, oldest = 0;
            for (int i = 0; i < MaxReported; i++)
            {
                if (_reportedFrame[i] != 0 && _reported[i].Equals(rect)) { slot = i; break; }
                if (slot < 0 && _reportedFrame[i] < frame - 1) slot = i;
                if (_reportedFrame[i] < _reportedFrame[oldest]) oldest = i;
            }
            // More windows than slots at once: the oldest report gives way.
            if (slot < 0) slot = oldest;
            _reported[slot] = rect;
            _reportedFrame[slot] = frame;
        }

        public bool Contains(Vector2 gui, int frame)
        {
            for (int i = 0; i < MaxReported; i++)
                if (_reportedFrame[i] != 0 && _reportedFrame[i] >= frame - 1 && Inside(_reported[i], gui)) return true;
            for (int i = 0; i < _drawnCount; i++)
                if (Inside(_drawn[i], gui)) return true;
            return false;
        }

        // The frame's draw commands are gone once the next frame starts: keep their rectangles for it.
        void IEngineService.OnEndOfFrame(EngineHost host)
        {
            _drawnCount = 0;
            float w = host.Backend.ScreenWidth, h = host.Backend.ScreenHeight;
            foreach (ref readonly var c in host.Gui.commands)
            {
                if (c.kind == GuiDrawKind.Label || c.color.a <= 0f) continue;
                if (c.rect.x <= 0f && c.rect.y <= 0f && c.rect.x + c.rect.width >= w && c.rect.y + c.rect.height >= h) continue;
                if (_drawnCount == MaxDrawn) break;
                _drawn[_drawnCount++] = c.rect;
            }
        }

        private static bool Inside(Rect r, Vector2 p) => p.X >= r.x && p.X < r.x + r.width && p.Y >= r.y && p.Y < r.y + r.height;
    }
}
