/*
 * Runs an engine host without a screen, with LogOutput as its log sink, and compares the text that
 * reaches three string writers standing for stdout, stderr and the log file. Run produces one
 * Shown per test from a single object that throws in each Update; Lines and ErrorLine then serve
 * the comparisons. With a file attached, the stack trace follows the error line; without one, the
 * error stays a single line.
 */
using Countersteer.Engine;

namespace Countersteer.App.Tests;

/// <summary>What the console and the --log file show of the game's log.</summary>
public class LogOutputTests
{
    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Throwing one call deeper puts a Fail frame in the trace, while the error line still
        /// names Update.
        /// </summary>
        protected override void Update() => Fail();

        private void Fail() => throw new InvalidOperationException("no car to test");
    }

    private sealed record Shown(string Output, string Errors, string File);

    /// <summary>Runs frames of a host whose one object throws in every Update, with the game's log output attached.</summary>
    private static Shown Run(bool withFile, int frames)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var file = withFile ? new StringWriter() : null;
        var options = new EngineOptions();
        options.LogSinks.Add(new LogOutput(output, errors, file).Write);
        // The host is disposed before the writers are read, so anything logged during its disposal
        // is in the text too.
        using (var host = new EngineHost(new HeadlessBackend(), options))
        {
            host.Log.Info("Scene ready");
            new GameObject("Spot").AddComponent<Thrower>();
            host.RunFrames(frames);
        }
        return new Shown(output.ToString(), errors.ToString(), file?.ToString() ?? "");
    }

    private static string[] Lines(string text) => text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    private const string ErrorLine = "[Error] InvalidOperationException: no car to test [in Thrower.Update on 'Spot']";

    [Fact]
    public void TheLogFileCarriesTheStackTraceUnderTheErrorLineAndStderrToo()
    {
        var shown = Run(withFile: true, frames: 1);

        var file = Lines(shown.File);
        Assert.Equal(new[] { "[Info] Scene ready", ErrorLine }, file.Take(2));
        Assert.Equal("    System.InvalidOperationException: no car to test", file[2]);
        // Reflection joins a nested type's name with '+', but a stack trace prints '.', hence the
        // replacement.
        Assert.Contains(file, l => l.StartsWith("       at ", StringComparison.Ordinal) && l.Contains($"{typeof(Thrower).FullName!.Replace('+', '.')}.Fail"));
        Assert.All(file.Skip(2), l => Assert.StartsWith("    ", l));
        // Only the leading info line separates the file from stderr, so skipping it must leave
        // equal text.
        Assert.Equal(Lines(shown.File).Skip(1), Lines(shown.Errors));
        Assert.Equal(new[] { "[Info] Scene ready" }, Lines(shown.Output));
    }

    [Fact]
    public void WithoutALogFileTheConsoleShowsOneLinePerError()
    {
        var shown = Run(withFile: false, frames: 1);

        Assert.Equal(new[] { ErrorLine }, Lines(shown.Errors));
        Assert.Equal(new[] { "[Info] Scene ready" }, Lines(shown.Output));
    }

    [Fact]
    public void AnErrorInEveryFrameIsShownOnceWithItsTraceThenCountedOnceASecond()
    {
        // 150 frames at 60 a second: 2.5 s of the same error.
        var shown = Run(withFile: true, frames: 150);

        // Trace lines are the ones indented by four spaces; dropping them leaves the info line,
        // the error and the counts.
        var file = Lines(shown.File).Where(l => !l.StartsWith("    ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "[Info] Scene ready", ErrorLine }, file.Take(2));
        var counts = file.Skip(2).ToArray();
        // Counting once a second over 2.5 s gives two counts, and a third if the remainder is
        // written at the end.
        Assert.InRange(counts.Length, 2, 3);
        Assert.All(counts, l => Assert.Matches(@"^\[Error\] last line repeated \d+ more times$", l));
        // Split at spaces, "[Error] last line repeated 59 more times" has its number at index 4.
        // The first of the 150 errors is shown in full, so the counts add up to 149.
        Assert.Equal(149, counts.Sum(l => int.Parse(l.Split(' ')[4])));
        Assert.Single(Lines(shown.File), l => l.Contains("System.InvalidOperationException"));
        Assert.Equal(file.Skip(1), Lines(shown.Errors).Where(l => !l.StartsWith("    ", StringComparison.Ordinal)));
    }
}
