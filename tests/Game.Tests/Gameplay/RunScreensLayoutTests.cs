/*
 * Opens the shipped free-roam and parking scenes at the window sizes from LayoutTests.Sizes and
 * collects layout problems through one shared LayoutCheck. Each test stores the free-roam flag
 * before it loads its scene, runs five frames, then gives Look the canvas and the names of its
 * screens.
 */
namespace Countersteer.Game.Tests;

/// <summary>The free-roam and parking screens, each shown in turn, at the window sizes players use.</summary>
public class RunScreensLayoutTests
{
    private static readonly LayoutCheck Check = LayoutCheck.ForContent(ContentLocator.Find()!);

    private static EngineHost Host(int width, int height) => MenuHost.Create(width, height);

    /// <summary>Shows each screen alone over the HUD (the others hidden) and collects what the check finds.</summary>
    private static List<string> Look(EngineHost host, string canvas, string[] screens)
    {
        var problems = new List<string>();
        host.Step();
        // The HUD is checked first, before any listed screen is shown, and the prefix tells its
        // problems from a screen's.
        problems.AddRange(Check.Problems(host).Select(p => $"HUD: {p}"));
        foreach (var screen in screens)
        {
            var go = host.FindByPath($"{canvas}/{screen}")!;
            go.SetActive(true);
            host.Step();
            problems.AddRange(Check.Problems(host).Select(p => $"{screen}: {p}"));
            // Hidden again before the next turn, or the next check would see two screens at once.
            go.SetActive(false);
        }
        return problems;
    }

    [Theory]
    [MemberData(nameof(LayoutTests.Sizes), MemberType = typeof(LayoutTests))]
    public void TheFreeRoamScreensFitTheWindow(int width, int height)
    {
        using var host = Host(width, height);
        ProfileStore.SetInt(PlayerProfile.FreeRoam, 1);
        host.LoadScene("Torvel City");
        host.RunFrames(5);
        var problems = Look(host, "UiFreeroam", new[] { "Exit Message", "End" });
        // The whole list goes into the message, so one failing run names the problems of all the
        // screens.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(LayoutTests.Sizes), MemberType = typeof(LayoutTests))]
    public void TheParkingScreensFitTheWindow(int width, int height)
    {
        using var host = Host(width, height);
        ProfileStore.SetInt(PlayerProfile.FreeRoam, 0);
        host.LoadScene("OpenCityParking");
        host.RunFrames(5);
        var problems = Look(host, "TorvelCanvas", new[] { "Counting", "Pause", "Continue", "End", "Fail" });
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
