/*
 * Checks the engine's log: text forms, levels, writes from many threads and the folding of
 * repeated lines. Debug calls and host.Log write to the same log. Its Lines give back each written
 * line and its Entries give one item per run of equal lines with a count. Sinks hear a line in
 * full once, then its repeats as a count, which is sent when a different line comes, when about a
 * second has passed, or when the host is disposed.
 */
using System.Globalization;

namespace Countersteer.Engine.Tests;

public class LogTests
{
    [Fact]
    public void NumbersPrintCultureInvariantWhateverTheCurrentCulture()
    {
        using var host = TestHost.Create();
        // The invariant culture is read-only, so a clone is altered. Its signs are chosen to
        // expose a culture slip: 1.5 would print as "1,5" and -2.25 as "~2,25".
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        comma.NumberFormat.NegativeSign = "~";
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            Debug.Log(1.5f);
            Debug.Log(-2.25);
            Debug.LogWarning(1234567);
            Debug.LogFormat("speed {0} km/h", 88.5f);
        }
        finally
        {
            // The current culture belongs to the thread, so it is put back even on failure, or
            // later tests on that thread would inherit it.
            CultureInfo.CurrentCulture = saved;
        }
        Assert.Equal(new[] { "1.5", "-2.25", "1234567", "speed 88.5 km/h" }, host.Log.Lines.Select(l => l.Text));
        Assert.Equal(new[] { "1234567" }, host.Log.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void ObjectsLogTheirTextFormAndLinesKeepTheirLevel()
    {
        using var host = TestHost.Create();
        var go = new GameObject("Main Camera");
        Debug.Log(go);
        Debug.Log(null);
        Debug.LogError("Exact text, kept as it is  ");
        Assert.Equal(new[] { "Main Camera (GameObject)", "Null" }, host.Log.TextsAt(LogLevel.Info));
        Assert.Equal(new[] { "Exact text, kept as it is  " }, host.Errors());
    }

    [Fact]
    public void LinesFromManyThreadsAreAllKept()
    {
        using var host = TestHost.Create();
        var log = host.Log;
        // Eight workers write 500 lines each, 4000 in all. A write lost to a race would lower the
        // count.
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 500; i++) log.Info($"{t}:{i}");
        });
        Assert.Equal(4000, log.Lines.Count);
    }

    /// <summary>What the sinks (the console, the log file) were given: a line as "Level text", a count as "Level +n".</summary>
    private static List<string> Told(EngineHost host)
    {
        var told = new List<string>();
        // Repeats above zero marks a count message rather than a line. The list goes on filling
        // after it is returned, because the sink holds on to it.
        host.Log.AddSink(l => told.Add(l.Repeats > 0 ? $"{l.Level} +{l.Repeats}" : $"{l.Level} {l.Text}"));
        return told;
    }

    [Fact]
    public void ALineWrittenEveryFrameReachesTheSinksOnceThenAsACountAtMostOnceASecondAndTheLogKeepsEveryRepeat()
    {
        using var host = TestHost.Create(frameTime: 0.25f);
        var told = Told(host);
        host.Log.Info("before");
        // Four frames a second, one error in each, for ten seconds.
        for (int frame = 0; frame < 40; frame++)
        {
            host.Log.Error("no car");
            host.Step();
        }
        host.Log.Info("after");

        // "Error +" is seven characters long, so the slice from 7 leaves the number.
        var counts = told.Where(t => t.StartsWith("Error +", StringComparison.Ordinal)).Select(t => int.Parse(t[7..], CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(new[] { "Info before", "Error no car" }, told.Take(2));
        Assert.Equal("Info after", told[^1]);
        // The three messages that are not counts are "before", the first "no car" and "after".
        Assert.Equal(told.Count - 3, counts.Count);
        // Ten seconds at one count a second gives about ten; the bounds leave room for where the
        // seconds fall and for the last count, sent by "after".
        Assert.InRange(counts.Count, 9, 11);
        // Of 40 errors the first was told in full, so the counts must add up to the other 39.
        Assert.Equal(39, counts.Sum());
        Assert.All(counts, c => Assert.InRange(c, 1, 4));
        // Read back, the log still holds every line; its entries hold the fold.
        Assert.Equal(40, host.Errors().Count);
        Assert.Equal(42, host.Log.Count);
        Assert.Equal(42, host.Log.Lines.Count);
        Assert.Equal(new[] { ("before", 1), ("no car", 40), ("after", 1) }, host.Log.Entries.Select(e => (e.Line.Text, e.Count)));
    }

    /// <summary>
    /// In "a a b a" the second a is held back and told as "+1" when b arrives. The last a starts a
    /// new run, so the kept entries are a2 b1 a1. A change of case or level also ends a run.
    /// </summary>
    [Theory]
    [InlineData("a a b a", "a +1 b a", "a2 b1 a1")]
    [InlineData("a a a", "a +2", "a3")]
    [InlineData("a A", "a A", "a1 A1")]
    [InlineData("a !a a", "a !a a", "a1 !a1 a1")]
    [InlineData("!a !a a !a !a !a", "!a !+1 a !a !+2", "!a2 a1 !a3")]
    public void RepeatsFoldOnlyWhileTheSameTextAtTheSameLevelComesInARow(string written, string toldToSinks, string kept)
    {
        // "!x" is x at error level, "+n" a count of repeats, "x3" a kept line that came three times.
        static string Mark(LogLevel level) => level == LogLevel.Error ? "!" : "";
        using var host = TestHost.Create();
        var told = new List<string>();
        host.Log.AddSink(l => told.Add(Mark(l.Level) + (l.Repeats > 0 ? $"+{l.Repeats}" : l.Text)));
        foreach (var w in written.Split(' '))
            host.Log.Write(w.StartsWith('!') ? LogLevel.Error : LogLevel.Info, w.TrimStart('!'));
        // Disposing sends the count still pending, such as the final "+2" of "a a a". The entries
        // can still be read afterwards.
        host.Dispose();

        Assert.Equal(toldToSinks, string.Join(' ', told));
        Assert.Equal(kept, string.Join(' ', host.Log.Entries.Select(e => Mark(e.Line.Level) + e.Line.Text + e.Count)));
    }

    [Fact]
    public void TheCountOfALastLineThatStopsRepeatingIsToldOnceASecondHasPassedOrWhenTheHostCloses()
    {
        using var host = TestHost.Create(frameTime: 0.1f);
        var told = Told(host);
        for (int i = 0; i < 5; i++) host.Log.Warning("slow");
        // Nine frames make 0.9 s and two more make 1.1 s. Staying off exactly 1.0 s keeps float
        // rounding from deciding the result.
        host.RunFrames(9);
        Assert.Equal(new[] { "Warning slow" }, told);
        host.RunFrames(2);
        Assert.Equal(new[] { "Warning slow", "Warning +4" }, told);

        // A count doesn't end the run: the same text is still folded, so these two are told as
        // "+2" and not in full again.
        host.Log.Warning("slow");
        host.Log.Warning("slow");
        host.Dispose();
        Assert.Equal(new[] { "Warning slow", "Warning +4", "Warning +2" }, told);
    }
}
