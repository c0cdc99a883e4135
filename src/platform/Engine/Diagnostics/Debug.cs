/*
 * Static shorthand that looks up the current EngineHost on every call and caches nothing, so
 * output follows whichever host is current.
 */
namespace Countersteer.Engine;

/// <summary>Writes to the log of the engine host running on this thread.</summary>
public static class Debug
{
    public static void Log(object? message) => EngineHost.Current.Log.Info(message);
    public static void LogWarning(object? message) => EngineHost.Current.Log.Warning(message);
    public static void LogError(object? message) => EngineHost.Current.Log.Error(message);
    public static void LogException(Exception e) => EngineHost.Current.ReportException(e, null);
    /// <summary>
    /// Formatting runs before the write, so too few args throw FormatException and log nothing; the
    /// invariant culture prints 1.5 as "1.5" in any locale.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) =>
        EngineHost.Current.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogErrorFormat(string format, params object?[] args) =>
        EngineHost.Current.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
}
