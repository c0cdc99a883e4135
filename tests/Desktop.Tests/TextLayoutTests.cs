/*
 * Checks line breaking and repeated layout with a measure that makes widths predictable. At size 1
 * a line's width equals its character count, so expected widths follow from the expected strings.
 */
namespace Countersteer.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character one unit wide per pixel of size.</summary>
    private sealed class EvenWidths : ITextMeasure
    {
        /// <summary>
        /// Bold is ignored. At size 1 "one two" is 7 wide and fits in 8, while "one two three"
        /// needs 13 and breaks.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold) => text.Length * pixelSize;
    }

    [Theory]
    [InlineData("Laps: 1/3", 100f, new[] { "Laps: 1/3" })]
    [InlineData("one two three", 8f, new[] { "one two", "three" })]
    [InlineData("a\r\nb\n\nc", 100f, new[] { "a", "b", "", "c" })]
    [InlineData("one    two", 5f, new[] { "one", "two" })]
    [InlineData("longword next", 4f, new[] { "longword", "next" })]
    [InlineData("  lead", 100f, new[] { "lead" })]
    [InlineData("Çığ €5", 100f, new[] { "Çığ €5" })]
    public void LinesBreakBetweenWordsAndDropTheSpacesAtTheBreak(string text, float width, string[] lines)
    {
        var layout = new TextLayout().Build(new EvenWidths(), text, 1f, width, false);

        Assert.Equal(lines, Enumerable.Range(0, layout.LineCount).Select(layout.LineText));
        Assert.Equal(lines.Select(l => (float)l.Length), Enumerable.Range(0, layout.LineCount).Select(i => layout[i].Width));
        Assert.Equal(lines.Max(l => l.Length), layout.Width);
    }

    [Fact]
    public void LayingAChangedReadoutOutAgainAllocatesNothing()
    {
        var measure = new EvenWidths();
        // Lays out a longer, two-line text first, so what this build allocates falls outside the
        // measured runs.
        var layout = new TextLayout().Build(measure, "+000000.00 with room\nand a second line", 20f, 1000f, true);

        var allocating = RepeatedAllocation.AllocatingRuns(1000, i =>
        {
            // Formatting into stack memory keeps the callback from allocating a string of its own,
            // which would be counted against Build.
            Span<char> digits = stackalloc char[16];
            i.TryFormat(digits, out int n);
            layout.Build(measure, digits[..n], 20f, 1000f, true);
        });

        Assert.True(RepeatedAllocation.Repeats(allocating, 1000) is null, RepeatedAllocation.Repeats(allocating, 1000));
        // The last run's number replaces the longer text completely, leaving one line.
        Assert.Equal("999", layout.LineText(0));
        Assert.Equal(1, layout.LineCount);
    }
}
