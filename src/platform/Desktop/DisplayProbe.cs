using System.Runtime.InteropServices;

namespace Countersteer.Desktop;

/// <summary>
/// Asks, before the window library is touched, whether a window can be opened at all: on Linux the window needs
/// an X display (under Wayland, the one XWayland gives). Without one the window library only warns and the
/// process then dies inside it, so the game must not get that far. The probe's connection is held until the
/// window has its own: an X server whose last client leaves resets, and a window opened during the reset fails.
/// </summary>
public sealed class DisplayProbe : IDisposable
{
    private const string X11 = "libX11.so.6";
    private IntPtr _connection;

    /// <summary>Connects to the display now (on Linux).</summary>
    public DisplayProbe()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            Problem = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "There is no X display for the game window (DISPLAY is not set; under Wayland the window needs XWayland)."
                : "There is no display for the game window (DISPLAY is not set).";
            return;
        }
        try
        {
            _connection = XOpenDisplay(IntPtr.Zero);
            if (_connection == IntPtr.Zero) Problem = $"The X display '{display}' cannot be opened for the game window.";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Problem = $"The game window needs the X library {X11}, which is not installed.";
        }
    }

    /// <summary>Why no window can be opened here, or null when the display answered (always null off Linux).</summary>
    public string? Problem { get; }

    /// <summary>Lets go of the probe's connection; call it once the window is open (or has failed to).</summary>
    public void Dispose()
    {
        if (_connection == IntPtr.Zero) return;
        XCloseDisplay(_connection);
        _connection = IntPtr.Zero;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
}
