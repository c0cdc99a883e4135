/*
 * Runs the game's DLL under the dotnet host and collects its output while the test goes on. The
 * constructor starts the process and hooks both output streams, whose callbacks arrive on other
 * threads and append to one shared list, so both they and the readers lock it. WaitFor polls
 * copies of that list until a condition holds, the process ends or time runs out.
 */
using System.Diagnostics;

namespace Countersteer.App.Tests;

/// <summary>A game process left running while a test watches its output; killed, with its children, on dispose.</summary>
internal sealed class LiveGameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    public LiveGameProcess(string name, IEnumerable<string> args)
    {
        Name = name;
        var info = new ProcessStartInfo(GameProcess.DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        _process = new Process { StartInfo = info };
        // A null Data marks the end of the stream, not an empty line.
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
        // The prefix lets a test tell error output apart in the one merged list, as
        // TwoPlayerRoomTests does.
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add("stderr: " + e.Data); };
        _process.Start();
        // Reading can begin only after Start, and both pipes must be drained, or the child could
        // block on a full one.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Name { get; }

    public IReadOnlyList<string> Lines
    {
        // The copy lets a condition enumerate the lines while the callbacks keep adding.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits until the output satisfies <paramref name="condition"/>; fails naming <paramref name="what"/> and showing the output after <paramref name="seconds"/>.</summary>
    public void WaitFor(Func<IReadOnlyList<string>, bool> condition, string what, double seconds, params LiveGameProcess[] alsoShow)
    {
        var clock = Stopwatch.StartNew();
        while (!condition(Lines))
        {
            if (clock.Elapsed.TotalSeconds > seconds || _process.HasExited)
                Assert.Fail($"{Name}: {(_process.HasExited ? "exited" : "timed out")} waiting for {what}.\n"
                    + string.Join("\n", new[] { this }.Concat(alsoShow).Select(p => $"--- {p.Name}:\n{string.Join("\n", p.Lines.TakeLast(40))}")));
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
