namespace Countersteer.Game.Tests;

/// <summary>The garage's MODE line names the highway mode the profile holds, and follows when it changes.</summary>
public class HighwayModeLabelTests
{
    [Theory]
    [InlineData(1, "MODE: TWO-WAY")]
    [InlineData(2, "MODE: TIME ATTACK")]
    [InlineData(3, "MODE: BOMB")]
    [InlineData(4, "MODE: ONE-WAY")] // a value of no mode reads as the first
    [InlineData(-1, "MODE: ONE-WAY")]
    public void TheLabelNamesTheStoredModeAndFollowsAChange(int mode, string line)
    {
        using var host = GameHost.Create();
        var label = new GameObject("Mode").AddComponent<Text>();
        label.text = "MODE: ?";
        label.gameObject.AddComponent<HighwayModeLabel>().label = label;
        host.Step();
        Assert.Equal("MODE: ONE-WAY", label.text);

        ProfileStore.SetInt(PlayerProfile.SelectedModeIndex, mode);
        host.Step();
        Assert.Equal(line, label.text);

        ProfileStore.SetInt(PlayerProfile.SelectedModeIndex, 0);
        host.Step();
        Assert.Equal("MODE: ONE-WAY", label.text);
    }
}
