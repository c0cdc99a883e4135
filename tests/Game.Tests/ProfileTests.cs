namespace Countersteer.Game.Tests;

public class ProfileTests
{
    private static string Base64(params byte[] bytes) => Convert.ToBase64String(bytes);

    private static byte[] Floats(byte tag, params float[] values)
    {
        var bytes = new byte[1 + 4 * values.Length];
        bytes[0] = tag;
        for (int i = 0; i < values.Length; i++) BitConverter.TryWriteBytes(bytes.AsSpan(1 + 4 * i), values[i]);
        return bytes;
    }

    [Fact]
    public void WhiteIsStoredAsTheSeventeenTagAndFloatBytes()
    {
        using var host = GameHost.Create();
        Assert.True(ColorPrefString.Write("car_color_0", Color.white));
        var text = ProfileStore.GetString("car_color_0");
        Assert.Equal(24, text.Length);
        Assert.Equal(Convert.FromHexString("000000803F0000803F0000803F0000803F"), Convert.FromBase64String(text));

        ColorPrefString.Write("car_color_1", new Color(0.25f, 0.5f, 0.75f, 1f));
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), ColorPrefString.Read("car_color_1"));
    }

    public static TheoryData<string, string?> UnusableColours => new()
    {
        // stored text, the error it logs (none for too few floats)
        { Base64(new byte[16]), "Corrupt preference file for car_color_3" },
        { "", "Corrupt preference file for car_color_3" },
        { Base64(Floats(1, 1, 1, 1, 1)), "car_color_3 is not a Float array" },
        { Base64(Floats(0, 1, 1)), null },
    };

    [Theory]
    [MemberData(nameof(UnusableColours))]
    public void AnUnusableColourReadsAsClearAndLogsOnlyItsOwnError(string stored, string? error)
    {
        using var host = GameHost.Create();
        ProfileStore.SetString("car_color_3", stored);
        Assert.Equal(new Color(0, 0, 0, 0), ColorPrefString.Read("car_color_3"));
        Assert.Equal(error is null ? Array.Empty<string>() : new[] { error }, host.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void EightFloatsReadAsTheirFirstFourAndAnAbsentKeyAsClear()
    {
        using var host = GameHost.Create();
        ProfileStore.SetString("car_color_2", Base64(Floats(0, 0.1f, 0.2f, 0.3f, 0.4f, 5, 6, 7, 8)));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), ColorPrefString.Read("car_color_2"));
        Assert.Equal(new Color(0, 0, 0, 0), ColorPrefString.Read("car_color_9"));
    }

    [Fact]
    public void TextThatIsNotBase64FailsNamingTheKeyAndChangesNothing()
    {
        using var host = GameHost.Create();
        ProfileStore.SetString("car_color_4", "not base64!");
        var e = Assert.Throws<FormatException>(() => ColorPrefString.Read("car_color_4"));
        Assert.Contains("'car_color_4'", e.Message);
        Assert.Equal("not base64!", ProfileStore.GetString("car_color_4"));
    }

    [Fact]
    public void ABrandNewProfileGetsTheFirstRunValues()
    {
        using var host = GameHost.Create();
        Assert.True(FirstRunSetup.IsDue());
        FirstRunSetup.Run();

        Assert.Equal(5000, ProfileStore.GetInt("money"));
        Assert.Equal(1, ProfileStore.GetInt("is_car_bought_0"));
        Assert.Equal(1, ProfileStore.GetInt("locked_wheels_0"));
        for (int car = 0; car < 10; car++)
        {
            Assert.Equal(Color.white, ColorPrefString.Read("car_color_" + car));
            Assert.Equal(0.2f, ProfileStore.GetFloat("front_suspension_" + car));
            Assert.Equal(0.2f, ProfileStore.GetFloat("rear_suspension_" + car));
        }
        Assert.Equal(4, ProfileStore.GetInt("FirstRun"));
        Assert.False(FirstRunSetup.IsDue());
        Assert.Equal(new Color(0, 0, 0, 0), ColorPrefString.Read("car_color_12"));
        Assert.False(ProfileStore.HasKey("is_car_bought_1"));
        foreach (var unwritten in new[] { "slected_car_id", "city_map", "personalized_ads" })
            Assert.Equal(0, ProfileStore.GetInt(unwritten));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    public void AStoredBalanceSurvivesTheFirstRun(int money)
    {
        using var host = GameHost.Create();
        ProfileStore.SetInt("money", money);
        FirstRunSetup.Run();
        Assert.Equal(money, ProfileStore.GetInt("money"));
    }

    [Fact]
    public void AnUnfinishedFirstRunRunsAgainAndRepaintsCarsZeroToNine()
    {
        using var host = GameHost.Create();
        ProfileStore.SetInt("FirstRun", 2);
        ColorPrefString.Write("car_color_3", Color.red);
        ColorPrefString.Write("car_color_10", Color.red);
        Assert.True(FirstRunSetup.IsDue());
        FirstRunSetup.Run();
        Assert.Equal(Color.white, ColorPrefString.Read("car_color_3"));
        Assert.Equal(Color.red, ColorPrefString.Read("car_color_10"));
        Assert.Equal(4, ProfileStore.GetInt("FirstRun"));
    }

    [Theory]
    [InlineData(100, -30, 70)]
    [InlineData(0, -500, -500)]
    [InlineData(int.MaxValue - 5, 1000, int.MaxValue)]
    public void MoneyChangesAreReadModifyWrite(int stored, int delta, int expected)
    {
        using var host = GameHost.Create();
        ProfileStore.SetInt("money", stored);
        Assert.Equal(expected, PlayerMoney.Add(delta));
        Assert.Equal(expected, ProfileStore.GetInt("money"));
    }
}
