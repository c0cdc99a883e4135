using Countersteer.Engine;

namespace Countersteer.App;

/// <summary>
/// Where the game's log lines go: one line each on the console (errors on stderr), and every line in the
/// <c>--log</c> file. A caught exception's stack trace goes under its line in the file, and on stderr while a
/// log file is kept; a line repeated in a row comes once, then as a count.
/// </summary>
internal sealed class LogOutput
{
    private readonly object _gate = new();
    private readonly TextWriter _out;
    private readonly TextWriter _errors;
    private readonly TextWriter? _file;

    public LogOutput(TextWriter output, TextWriter errors, TextWriter? file)
    {
        _out = output;
        _errors = errors;
        _file = file;
    }

    /// <summary>The console and file text of a line, without its trace.</summary>
    public static string TextOf(LogLine line) =>
        line.Repeats > 0 ? $"[{line.Level}] last line repeated {line.Repeats} more times" : $"[{line.Level}] {line.Text}";

    public void Write(LogLine line)
    {
        var text = TextOf(line);
        var trace = _file is not null && line.Trace is { Length: > 0 } t ? Indented(t) : null;
        lock (_gate)
        {
            if (line.Level == LogLevel.Error) _errors.WriteLine(text);
            else _out.WriteLine(text);
            if (_file is null) return;
            if (trace is not null) _errors.Write(trace);
            _file.WriteLine(text);
            if (trace is not null) _file.Write(trace);
        }
    }

    /// <summary>Each line of the trace set in by four spaces, so the log's own lines stay the ones at the margin.</summary>
    private static string Indented(string trace)
    {
        var lines = trace.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        return string.Concat(lines.Select(l => "    " + l + Environment.NewLine));
    }
}
