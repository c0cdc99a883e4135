using Countersteer.Engine;

namespace Countersteer.Testing;

/// <summary>Test drivers of a host: UI presses by path and scripted input.</summary>
public static class EngineHostDrivers
{
    /// <summary>Presses UI elements by object path through the same input a player uses.</summary>
    public static UiDriver Ui(this EngineHost host) => new(host);

    /// <summary>The headless backend (fails, naming the backend, on any other).</summary>
    public static HeadlessBackend Headless(this EngineHost host) =>
        host.Backend as HeadlessBackend
        ?? throw new InvalidOperationException($"Scripted input needs the headless backend; this host runs {host.Backend.GetType().Name}.");

    /// <summary>The headless backend's keyboard, mouse and touch screen, scripted.</summary>
    public static ScriptedInput Input(this EngineHost host) => new(host.Headless().Input);

    /// <summary>A mouse click at a point in GUI coordinates (origin top-left): press in one frame, release in the next.</summary>
    public static void ClickAt(this EngineHost host, float guiX, float guiY)
    {
        var input = host.Input();
        input.MoveMouse(guiX, host.Backend.ScreenHeight - guiY).PressMouse();
        host.Step();
        input.ReleaseMouse();
        host.Step();
    }

    /// <summary>
    /// Steps frames, a millisecond of real time apart, until <paramref name="condition"/> holds; for waits on
    /// something outside the host (a server, a socket). Throws naming <paramref name="what"/> after <paramref name="timeout"/>.
    /// </summary>
    public static void StepUntil(this EngineHost host, Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        var limit = timeout ?? TimeSpan.FromSeconds(60);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit) throw new TimeoutException($"Timed out after {limit.TotalSeconds:0.#} s waiting for: {what}");
            host.Step();
            Thread.Sleep(1);
        }
    }
}
