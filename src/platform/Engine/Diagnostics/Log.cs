using System.Diagnostics;
using System.Globalization;

namespace Countersteer.Engine;

/// <summary>
/// The engine log: thread-safe, keeps every line so tests can read them back. A line written again and again
/// in a row (an error in every frame) is kept once with its count, and the sinks get it once, then a count of
/// the repeats at most once a second and when another line comes.
/// </summary>
public sealed class Log
{
    /// <summary>Seconds between two counts of one line's repeats given to the sinks.</summary>
    public const double RepeatCountInterval = 1.0;

    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = new();
    private readonly List<Action<LogLine>> _sinks = new();
    private readonly Func<double> _clock;
    private int _lineCount;
    // Repeats of the last entry that the sinks have not been told of, and when they were last told of it.
    private int _untold;
    private double _lastTold;

    /// <param name="clock">Seconds of real time for the repeat counts; a stopwatch when null.</param>
    public Log(Func<double>? clock = null)
    {
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        _clock = clock;
    }

    /// <summary>Upper bound on kept entries so a long session cannot grow without limit.</summary>
    public int Capacity { get; set; } = 100_000;

    public void Info(object? message) => Write(LogLevel.Info, message);
    public void Warning(object? message) => Write(LogLevel.Warning, message);
    public void Error(object? message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, object? message) => Write(new LogLine(level, TextOf(message)));

    /// <summary>Writes a line as it is (a reported exception's line carries its <see cref="LogLine.Exception"/>).</summary>
    public void Write(LogLine line)
    {
        line = line with { Repeats = 0 };
        lock (_gate)
        {
            // Sinks are called under the lock, so every sink sees the lines and counts in the order they were kept.
            if (_entries.Count > 0 && SameLine(_entries[^1].Line, line))
            {
                _entries[^1] = _entries[^1] with { Count = _entries[^1].Count + 1 };
                _lineCount++;
                _untold++;
                TellRepeats(dueOnly: true);
                return;
            }
            TellRepeats(dueOnly: false);
            if (_entries.Count >= Capacity) Trim(Math.Max(1, Capacity / 10));
            _entries.Add(new LogEntry(line, 1));
            _lineCount++;
            _lastTold = _clock();
            for (int i = 0; i < _sinks.Count; i++) _sinks[i](line);
        }
    }

    /// <summary>Gives the sinks the count of the last line's repeats once a second has passed since they last heard of it.</summary>
    public void TellDueRepeats()
    {
        lock (_gate) TellRepeats(dueOnly: true);
    }

    /// <summary>Gives the sinks the count of the last line's repeats now (before the log's owner closes).</summary>
    public void TellRepeats()
    {
        lock (_gate) TellRepeats(dueOnly: false);
    }

    private void TellRepeats(bool dueOnly)
    {
        if (_untold == 0) return;
        double now = _clock();
        if (dueOnly && now - _lastTold < RepeatCountInterval) return;
        var count = _entries[^1].Line with { Exception = null, Repeats = _untold };
        _untold = 0;
        _lastTold = now;
        for (int i = 0; i < _sinks.Count; i++) _sinks[i](count);
    }

    private static bool SameLine(LogLine a, LogLine b) => a.Level == b.Level && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    private void Trim(int entries)
    {
        for (int i = 0; i < entries; i++) _lineCount -= _entries[i].Count;
        _entries.RemoveRange(0, entries);
    }

    /// <summary>Adds a receiver of every later line (console, file) and of the repeat counts. Called on the writer's thread.</summary>
    public void AddSink(Action<LogLine> sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(Action<LogLine> sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    /// <summary>A copy of every kept line, each repeat as a line of its own.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                var lines = new LogLine[_lineCount];
                int at = 0;
                foreach (var e in _entries)
                    for (int i = 0; i < e.Count; i++) lines[at++] = e.Line;
                return lines;
            }
        }
    }

    /// <summary>The kept lines with their repeats folded: each entry a line and how many times in a row it came.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    /// <summary>How many lines are kept, each repeat counted.</summary>
    public int Count
    {
        get { lock (_gate) return _lineCount; }
    }

    public IReadOnlyList<string> TextsAt(LogLevel level)
    {
        lock (_gate)
        {
            var texts = new List<string>();
            foreach (var e in _entries)
                if (e.Line.Level == level)
                    for (int i = 0; i < e.Count; i++) texts.Add(e.Line.Text);
            return texts;
        }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate) return _entries.Any(e => (level == null || e.Line.Level == level) && e.Line.Text == text);
    }

    /// <summary>Forgets the kept lines; the sinks first hear of repeats not yet counted to them.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            TellRepeats(dueOnly: false);
            _entries.Clear();
            _lineCount = 0;
        }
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
