using Countersteer.Engine;

namespace Countersteer.Testing;

/// <summary>Reading a host's log in tests: all texts, the errors, and the lines since a mark.</summary>
public static class HostLogReading
{
    public static IReadOnlyList<string> Texts(this EngineHost host) => host.Log.Lines.Select(l => l.Text).ToArray();

    public static IReadOnlyList<string> Errors(this EngineHost host) => host.Log.TextsAt(LogLevel.Error);

    /// <summary>A mark to read later lines from (the count of lines now).</summary>
    public static int Mark(this EngineHost host) => host.Log.Count;

    /// <summary>Log texts written after <paramref name="mark"/>.</summary>
    public static IReadOnlyList<string> TextsSince(this EngineHost host, int mark) => host.Texts().Skip(mark).ToArray();
}
