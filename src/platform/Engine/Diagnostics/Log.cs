using System.Globalization;

namespace Countersteer.Engine;

/// <summary>The engine log: thread-safe, keeps every line so tests can read them back.</summary>
public sealed class Log
{
    private readonly object _gate = new();
    private readonly List<LogLine> _lines = new();
    private readonly List<Action<LogLine>> _sinks = new();

    /// <summary>Upper bound on kept lines so a long session cannot grow without limit.</summary>
    public int Capacity { get; set; } = 100_000;

    public void Info(object? message) => Write(LogLevel.Info, message);
    public void Warning(object? message) => Write(LogLevel.Warning, message);
    public void Error(object? message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, object? message)
    {
        var line = new LogLine(level, TextOf(message));
        Action<LogLine>[] sinks;
        lock (_gate)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, Capacity / 10);
            _lines.Add(line);
            sinks = _sinks.Count == 0 ? Array.Empty<Action<LogLine>>() : _sinks.ToArray();
        }
        foreach (var sink in sinks) sink(line);
    }

    /// <summary>Adds a receiver of every later line (console, file). Called on the writer's thread.</summary>
    public void AddSink(Action<LogLine> sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(Action<LogLine> sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    /// <summary>A copy of every kept line.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> TextsAt(LogLevel level)
    {
        lock (_gate) return _lines.Where(l => l.Level == level).Select(l => l.Text).ToArray();
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate) return _lines.Any(l => (level == null || l.Level == level) && l.Text == text);
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }

    /// <summary>The text form of a logged value; numbers print culture-invariant.</summary>
    public static string TextOf(object? message) => message switch
    {
        null => "Null",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "Null",
    };
}
