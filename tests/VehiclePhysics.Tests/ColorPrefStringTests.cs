/*
 * Pins down how ColorPrefString stores a colour in ProfileStore: base64 text of one tag byte
 * followed by four-byte floats. The tests compare the exact text for white, then store hand-built
 * byte arrays under a key and read them back. Malformed bytes read as Color.clear, some with an
 * error in the host's log, whereas text that is not base64 throws.
 */
using Countersteer.Engine;

namespace Countersteer.Vehicles.Tests;

public class ColorPrefStringTests
{
    [Fact]
    public void WhiteIsTheTaggedFloatArrayInBase64AndAColourReadsBack()
    {
        using var host = TestCars.Host();
        Assert.Equal("AAAAgD8AAIA/AACAPwAAgD8=", ColorPrefString.Encode(Color.white));
        // The same value seen as bytes: tag 0, then 1f as 00 00 80 3F four times, so 1 + 4 × 4 =
        // 17 bytes.
        Assert.Equal(Convert.FromHexString("000000803F0000803F0000803F0000803F"), Convert.FromBase64String(ColorPrefString.Encode(Color.white)));
        Assert.True(ColorPrefString.Write("car_color_3", new Color(0.25f, 0.5f, 0.75f, 1f)));
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), ColorPrefString.Read("car_color_3"));
        Assert.Equal(Color.clear, ColorPrefString.Read("car_color_12"));
    }

    [Theory]
    [InlineData(16, 0, "Corrupt preference file for k")]
    [InlineData(0, 0, "Corrupt preference file for k")]
    [InlineData(17, 1, "k is not a Float array")]
    [InlineData(13, 0, null)]
    [InlineData(1, 0, null)]
    public void AnUnusableValueReadsAsClearAndLogsOnlyItsOwnFault(int length, byte tag, string? error)
    {
        using var host = TestCars.Host();
        var bytes = new byte[length];
        if (length > 0) bytes[0] = tag;
        // Puts 1f in the first float slot when there is room, so the 13-byte case holds three
        // whole floats with a non-zero red and must still read as clear, without an error.
        if (length >= 5) BitConverter.GetBytes(1f).CopyTo(bytes, 1);
        ProfileStore.SetString("k", Convert.ToBase64String(bytes));
        Assert.Equal(Color.clear, ColorPrefString.Read("k"));
        Assert.Equal(error is null ? Array.Empty<string>() : new[] { error }, host.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void ExtraFloatsAreIgnoredAndTextThatIsNotBase64FailsNamingTheKeyAndChangesNothing()
    {
        using var host = TestCars.Host();
        var bytes = new byte[33];
        for (int i = 0; i < 8; i++) BitConverter.GetBytes(i / 10f).CopyTo(bytes, 1 + i * 4);
        ProfileStore.SetString("eight", Convert.ToBase64String(bytes));
        Assert.Equal(new Color(0f, 0.1f, 0.2f, 0.3f), ColorPrefString.Read("eight"));

        ProfileStore.SetString("bad", "not base64!");
        var e = Assert.Throws<FormatException>(() => ColorPrefString.Read("bad"));
        Assert.Contains("'bad'", e.Message);
        Assert.Equal("not base64!", ProfileStore.GetString("bad"));
    }
}
