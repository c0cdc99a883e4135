/*
 * Walks the menu, a level and an online room at several window sizes and runs LayoutCheck on each
 * screen. Look advances one frame, then adds what it finds to a list shared by the whole test, so
 * a single failure lists the problems of all screens visited. The clicks form a fixed route: a
 * screen has to be closed or left before the next button on the route is pressed.
 */
namespace Countersteer.Game.Tests;

/// <summary>Every screen of the menu and a level's driving screen, at the window sizes players use.</summary>
public class LayoutTests
{
    /// <summary>
    /// The sizes include a very flat window (1280 by 400), an ultra-wide one and a portrait one
    /// (600 by 900), where layouts anchored for 16:9 are under most strain.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 1280, 720 }, { 1920, 1080 }, { 800, 600 }, { 1280, 400 }, { 2560, 1080 }, { 600, 900 },
    };

    /// <summary>
    /// Built once and shared by the cases of all three tests; it needs the game's content to be
    /// found.
    /// </summary>
    private static readonly LayoutCheck Check = LayoutCheck.ForContent(ContentLocator.Find()!);

    private static EngineHost Host(int width, int height) => MenuHost.Create(width, height);

    private static void Look(EngineHost host, string screen, List<string> problems)
    {
        // The step lets the last click or change take effect and the layout settle before it is
        // measured.
        host.Step();
        problems.AddRange(Check.Problems(host).Select(p => $"{screen}: {p}"));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryMenuScreenFitsTheWindowWithReadableTextAndSeparateButtons(int width, int height)
    {
        using var host = Host(width, height);
        host.LoadScene("Garage");
        var problems = new List<string>();
        var ui = host.Ui();
        Look(host, "garage", problems);
        ui.Click("Canvas/Top Bar/Settings");
        Look(host, "settings", problems);
        ui.Click("Canvas/Settings Panel/Window/Terms");
        Look(host, "terms", problems);
        // Opening the terms has already hidden the settings panel, so this one close leads back to
        // the garage.
        ui.Click("Canvas/Terms Panel/Window/Close");
        ui.Click("Canvas/Garage Screen/Bottom Panel/Shop");
        Look(host, "shop", problems);
        ui.Click("Canvas/Shop Screen/Back");
        ui.Click("Canvas/Garage Screen/Bottom Panel/Career");
        Look(host, "map", problems);
        ui.Click("Canvas/Map Screen/Worlds/Winter Card");
        Look(host, "grid page 1", problems);
        ui.Click("Canvas/Map Screen/Level Grid/Next");
        Look(host, "grid page 2", problems);
        ui.Click("Canvas/Map Screen/Level Grid/Close");
        ui.Click("Canvas/Map Screen/Back");
        // No room server answers here: the lobby is looked at with rows of its own.
        Countersteer.Online.OnlineClient.UseServer(host, "127.0.0.1", 9);
        ui.Click("Canvas/Garage Screen/Bottom Panel/Online");
        // The rows are handed straight to the listing callback: five rooms, among them one with a
        // long name and one that is full at 4 of 4.
        host.FindByPath("Canvas/Online Screen")!.GetComponent<RoomListingsMenu>()!.OnRoomListUpdate(
            [new("A room with a thirty-two char nam", 3, 4), new("Ben", 1, 4), new("Night riders", 4, 4), new("Cy", 2, 4), new("Dee", 1, 4)]);
        Look(host, "online lobby", problems);
        // The joined list is the failure message, each entry prefixed with the name of its screen.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheDrivingScreenFitsTheWindow(int width, int height)
    {
        using var host = Host(width, height);
        host.LoadScene("WinterScene");
        host.RunFrames(10);
        var problems = new List<string>();
        Look(host, "drift HUD", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheOnlineRoomsWaitingScreenAndPauseFitTheWindow(int width, int height)
    {
        using var host = Host(width, height);
        // The server is set before the scene loads, so the room scene finds it when it starts.
        Countersteer.Online.OnlineClient.UseServer(host, "127.0.0.1", 9);
        host.LoadScene("scene_night");
        host.RunFrames(10);
        var problems = new List<string>();
        // The error text and the Home button are put up by hand, so the check does not depend on
        // when a connection attempt fails.
        host.FindByPath("HUD/Waiting/Status")!.GetComponent<Text>()!.text = "Could not reach the room server";
        host.FindByPath("HUD/Waiting/Home")!.SetActive(true);
        Look(host, "waiting screen", problems);
        // The waiting screen is switched off so that the pause screen is measured without it.
        host.FindByPath("HUD/Waiting")!.SetActive(false);
        host.Ui().Click("HUD/Top Buttons/Pause Button");
        Look(host, "online pause", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
