using System.Runtime.InteropServices;

namespace Countersteer.Desktop;

/// <summary>
/// Asks, before the window library is touched, whether a window can be opened at all: on Linux the window needs
/// an X display (under Wayland, the one XWayland gives). Without one the window library only warns and the
/// process then dies inside it, so the game must not get that far.
/// </summary>
public static class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    /// <summary>Why no window can be opened here, or null when a display answers (always null off Linux).</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "There is no X display for the game window (DISPLAY is not set; under Wayland the window needs XWayland)."
                : "There is no display for the game window (DISPLAY is not set).";
        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"The X display '{display}' cannot be opened for the game window.";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"The game window needs the X library {X11}, which is not installed.";
        }
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
}
