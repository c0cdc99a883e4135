namespace Countersteer.Engine;

/// <summary>A kept log line and how many times in a row it was written (1 when it came once).</summary>
public readonly record struct LogEntry(LogLine Line, int Count);
