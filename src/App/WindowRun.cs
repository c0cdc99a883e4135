using Countersteer.Desktop;
using Countersteer.Engine;

namespace Countersteer.App;

/// <summary>Runs the game in the desktop window.</summary>
internal static class WindowRun
{
    public static int Run(CommandLine options)
    {
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(options.WindowWidth, options.WindowHeight);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"countersteer: {e.Message} Use --headless to run without a window.");
            return 1;
        }
        backend.ScreenshotPath = options.ScreenshotFile;
        backend.IsLastFrame = host => Program.LimitReached(options, host) || host.ShouldQuit;
        return Program.Play(options, backend,
            prepare: backend.Attach,
            beforeExit: host =>
            {
                // The window was closed or the game quit after drawing: capture what it shows now.
                if (options.ScreenshotFile is not null && !backend.ScreenshotTaken) backend.CaptureNow(host);
            });
    }
}
