/*
 * Checks the values a first run writes to the profile, when that setup is due again, and how the
 * balance changes. Each test creates its own host, puts any earlier values in the store, calls
 * `FirstRunSetup` or `PlayerMoney`, and reads the keys back.
 */
namespace Countersteer.Game.Tests;

public class ProfileTests
{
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
        // Cars 0 to 9 are painted, so car 12 has no stored colour and reads as all zeros, alpha
        // included.
        Assert.Equal(new Color(0, 0, 0, 0), ColorPrefString.Read("car_color_12"));
        Assert.False(ProfileStore.HasKey("is_car_bought_1"));
        foreach (var unwritten in new[] { "slected_car_id", "city_map", "personalized_ads" })
            Assert.Equal(0, ProfileStore.GetInt(unwritten));
    }

    /// <summary>
    /// The row with 0 matters most: a stored zero has to count as a balance, so the setup can't
    /// take a value of 0 to mean that no money was ever stored.
    /// </summary>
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

    [Theory]
    [InlineData(2)]
    [InlineData(3)] // the last value that still counts as unfinished
    public void AnUnfinishedFirstRunRunsAgainAndRepaintsCarsZeroToNine(int firstRun)
    {
        using var host = GameHost.Create();
        ProfileStore.SetInt("FirstRun", firstRun);
        // Car 3 lies inside the repainted range and car 10 just past its end, so the same red
        // turns white on one and stays on the other.
        ColorPrefString.Write("car_color_3", Color.red);
        ColorPrefString.Write("car_color_10", Color.red);
        Assert.True(FirstRunSetup.IsDue());
        FirstRunSetup.Run();
        Assert.Equal(Color.white, ColorPrefString.Read("car_color_3"));
        Assert.Equal(Color.red, ColorPrefString.Read("car_color_10"));
        Assert.Equal(4, ProfileStore.GetInt("FirstRun"));
    }

    /// <summary>
    /// A balance may go below zero: 0 less 500 gives -500. At the top it stops at the largest int,
    /// where plain int addition would wrap round to a negative balance. The returned sum and the
    /// stored one must agree.
    /// </summary>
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
