using System.Globalization;
using System.Numerics;
using static Countersteer.Engine.Tests.UI.UiFixture;

namespace Countersteer.Engine.Tests.UI;

/// <summary>Readouts written into a label's own characters instead of a new string each change.</summary>
public class WrittenTextTests
{
    public static TheoryData<float> Scores => new() { 0f, -0f, 1f, -1f, 0.1f, 123.75f, -4567.125f, 16777216f, 1e7f, 3.4028235e38f, 1.5e-7f, float.NaN };

    [Theory]
    [MemberData(nameof(Scores))]
    public void AWrittenNumberShowsWhatTheStringFormattingShowedWhateverTheCulture(float score)
    {
        var old = CultureInfo.CurrentCulture;
        // A comma for the decimal point and another minus sign: the game's texts must not follow them.
        var local = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        local.NumberFormat.NumberDecimalSeparator = ",";
        local.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = local;
        try
        {
            using var host = TestHost.Create();
            var label = Element(Canvas(), "Score", new Vector2(200, 40)).With<Text>();
            int whole = (int)Math.Clamp(score, int.MinValue, int.MaxValue);

            label.SetText($"+{score}");
            Assert.Equal("+" + score.ToString(CultureInfo.InvariantCulture), label.text);
            label.SetText($"Laps: {whole}/{int.MinValue}");
            Assert.Equal("Laps: " + whole.ToString(CultureInfo.InvariantCulture) + "/" + int.MinValue.ToString(CultureInfo.InvariantCulture),
                          label.chars.ToString());
            Assert.Equal(label.text, host.UiSystem.BuildDrawList()[0].text);
            label.SetText($"{whole / 100.0:0.00} km");
            Assert.Equal((whole / 100.0).ToString("0.00", CultureInfo.InvariantCulture) + " km", label.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    [Fact]
    public void ARunningReadoutAllocatesNothingFromItsFirstWriteAndCountsOnlyRealChanges()
    {
        using var host = TestHost.Create();
        var canvas = Canvas();
        // Another label's write first: the runtime's one-off set-up for formatting numbers is not the labels'.
        Element(canvas, "Speed", new Vector2(200, 40)).With<Text>().SetText($"{12.5f} km/h");
        // Labels showing their scene text, each written for the first time mid-race: an allocation that a first
        // write makes comes back in every label, where the runtime's own one-off work lands in one or two.
        var labels = Enumerable.Range(0, 100).Select(i => Element(canvas, $"Score {i}", new Vector2(200, 40)).With<Text>()).ToArray();
        foreach (var l in labels) l.text = "0";
        host.UiSystem.BuildDrawList();
        var changes = labels.Select(l => l.changes).ToArray();

        var firstWrites = RepeatedAllocation.AllocatingRuns(labels.Length, i =>
        {
            labels[i].SetText($"Laps: {1}/{3}");
            host.UiSystem.BuildDrawList();
        });
        var label = labels[0];
        var runningWrites = RepeatedAllocation.AllocatingRuns(2000, i =>
        {
            label.SetText($"+{i * 3.25f}");
            label.SetText($"+{i * 3.25f}");
            host.UiSystem.BuildDrawList();
        });

        Assert.True(RepeatedAllocation.Repeats(firstWrites, labels.Length) is null, "first writes: " + RepeatedAllocation.Repeats(firstWrites, labels.Length));
        Assert.True(RepeatedAllocation.Repeats(runningWrites, 2000) is null, "running writes: " + RepeatedAllocation.Repeats(runningWrites, 2000));
        Assert.Equal(changes[0] + 1 + 2000, label.changes);
        Assert.Equal(changes.Skip(1).Select(c => c + 1), labels.Skip(1).Select(l => l.changes));
        Assert.Equal("+6496.75", label.text);
    }

    [Fact]
    public void WrittenTextGivesWayToAStringAndGrowsPastItsRoom()
    {
        using var host = TestHost.Create();
        var label = Element(Canvas(), "Label", new Vector2(200, 40)).With<Text>();
        label.SetText($"x{4}");
        label.text = "GO";
        Assert.Equal("GO", label.chars.ToString());

        var longer = new string('7', 100);
        label.SetText($"{longer}{longer}{1234567}");
        Assert.Equal(longer + longer + "1234567", label.text);
        label.SetText("".AsSpan());
        Assert.Empty(host.UiSystem.BuildDrawList().Items.ToArray());
    }

    [Fact]
    public void ACopyOfALabelTakesItsWrittenText()
    {
        using var host = TestHost.Create();
        var label = Element(Canvas(), "Score", new Vector2(200, 40)).With<Text>();
        label.SetText($"+{250.5f}");

        // What the painter keeps for the original (its layout) must not be shared with the copy.
        label.drawState = new object();
        var copy = EngineObject.Instantiate(label.gameObject).GetComponent<Text>()!;
        label.SetText($"+{1f}");

        Assert.Equal("+250.5", copy.text);
        Assert.Equal("+1", label.text);
        Assert.Null(copy.drawState);
    }
}
