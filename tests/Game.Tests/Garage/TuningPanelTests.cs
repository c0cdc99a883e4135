/*
 * Drives the garage through its on-screen buttons and checks which objects are active while a
 * tuning panel is open and after Back or Escape closes it. A test builds a host on a first-run
 * profile, clicks a button of the bottom panel, lets simulated time pass and reads the scene.
 * Checks made straight after a click see the panel before its fade; those after four seconds see
 * the finished state.
 */
namespace Countersteer.Game.Tests;

/// <summary>The garage's tuning panels opened and closed under the orbit camera.</summary>
public class TuningPanelTests
{
    private const string Screen = "Canvas/Garage Screen";

    /// <summary>
    /// Reads activeInHierarchy, so an object whose own flag is on still counts as hidden when a
    /// parent is off.
    /// </summary>
    private static bool Shown(EngineHost host, string path) => host.FindByPath(path)!.activeInHierarchy;

    [Fact]
    public void APanelOpensTransparentFadesInOnArrivalAndEscapeGoesBack()
    {
        using var host = GarageRig.Garage(FirstRunSetup.Run);
        host.Ui().Click(Screen + "/Bottom Panel/Rims");
        var group = host.FindByPath(Screen + "/Rims Panel")!.GetComponent<CanvasGroup>()!;
        Assert.True(Shown(host, Screen + "/Rims Panel"));
        Assert.Equal(0f, group.alpha);
        Assert.False(Shown(host, Screen + "/Bottom Panel"));
        Assert.False(Shown(host, Screen + "/Car Selection Arrows"));
        Assert.False(Shown(host, Screen + "/Offers"));
        // The highway's button sits where the back button comes.
        Assert.False(Shown(host, Screen + "/Highway"));
        Assert.True(Shown(host, Screen + "/Back"));
        host.RunSeconds(4f);
        Assert.Equal(1f, group.alpha);

        // Arrow keys leave the carousel alone while a panel is open.
        host.Input().PressKey(KeyCode.RightArrow);
        // The arrow is held for a whole step so that the carousel has a chance to react; it is let
        // go only as Escape goes down.
        host.Step();
        host.Input().ReleaseKey(KeyCode.RightArrow).PressKey(KeyCode.Escape);
        host.Step();
        host.Input().ReleaseKey(KeyCode.Escape);
        host.Step();
        Assert.Equal(0, VehicleSelect.carIndex);
        Assert.False(Shown(host, Screen + "/Rims Panel"));
        Assert.True(Shown(host, Screen + "/Bottom Panel"));
        Assert.True(Shown(host, Screen + "/Car Selection Arrows"));
        Assert.True(Shown(host, Screen + "/Offers"));
        Assert.True(Shown(host, Screen + "/Highway"));
        Assert.False(Shown(host, Screen + "/Back"));
    }

    [Fact]
    public void OffersTakenAwayBeforeATuningPanelStayAwayAfterIt()
    {
        using var host = GarageRig.Garage(FirstRunSetup.Run);
        // Offers are off before the panel opens, so a Back that simply switched on what opening
        // hides would bring them back.
        host.FindByPath(Screen + "/Offers")!.SetActive(false);
        host.Ui().Click(Screen + "/Bottom Panel/Rims");
        host.Ui().Click(Screen + "/Back");
        Assert.False(Shown(host, Screen + "/Offers"));
    }

    [Fact]
    public void PaintThenBackBeforeTheCameraArrivesLeavesThePickerHidden()
    {
        using var host = GarageRig.Garage(FirstRunSetup.Run);
        host.Ui().Click(Screen + "/Bottom Panel/Paint");
        Assert.False(host.FindByPath(Screen + "/Paint Panel/Picker")!.activeSelf);
        host.Step();
        host.Ui().Click(Screen + "/Back");
        host.RunSeconds(4f);
        Assert.False(Shown(host, Screen + "/Paint Panel"));
        // The picker's own flag is read here because the closed panel would make activeInHierarchy
        // false even if a late camera arrival had switched the picker on.
        Assert.False(host.FindByPath(Screen + "/Paint Panel/Picker")!.activeSelf);

        host.Ui().Click(Screen + "/Bottom Panel/Paint");
        host.RunSeconds(4f);
        Assert.True(Shown(host, Screen + "/Paint Panel/Picker"));
    }
}
