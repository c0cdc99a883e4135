using System.Diagnostics;
using Countersteer.Engine;

namespace Countersteer.Desktop;

/// <summary>Hands links to the desktop's own opener (xdg-open, open, or the shell on Windows), with no command line built from the link.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows()) info = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            // The link is one argument of its own: nothing in it is read by a shell.
            info.ArgumentList.Add(url);
        }
        using var process = Process.Start(info);
    }
}
