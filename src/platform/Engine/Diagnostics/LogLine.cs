namespace Countersteer.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    /// <summary>The exception the line reports (a caught failure), or null.</summary>
    public Exception? Exception { get; init; }

    /// <summary>
    /// The reported exception's stack trace, for the log file; null for other lines. Made when asked for (it costs
    /// more than the throw), so a failure repeated in every frame makes it once, for the line the sinks get.
    /// </summary>
    public string? Trace => Exception?.ToString();

    /// <summary>
    /// 0 for a line as written. On a line a sink receives, more than 0 says that the line before it, the same
    /// <see cref="Text"/>, came that many more times in a row since it (or the last such count) was given.
    /// </summary>
    public int Repeats { get; init; }
}
