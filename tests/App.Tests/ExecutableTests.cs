/*
 * Starts the built game as a separate process and judges it by its exit code, its printed text and
 * the screenshot it saves. Window runs go through xvfb-run, while headless runs and runs without a
 * display have the display variables removed from their environment. GameProcess.Run starts each
 * process, and the files go into a temporary folder that Dispose deletes.
 */
using Countersteer.Engine;
using StbImageSharp;

namespace Countersteer.App.Tests;

/// <summary>The real executable, started as a player would start it.</summary>
public sealed class ExecutableTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("countersteer-app-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The window test scene, and the game's start scene once the build lists one.</summary>
    public static IEnumerable<object?[]> Scenes()
    {
        yield return new object?[] { "DesktopTest" };
        var root = ContentLocator.Find();
        // A null scene means starting without --scene. It is added only if build.txt has a line
        // that is neither blank nor a # comment, since otherwise there is no start scene to run.
        if (root is not null && File.ReadAllLines(Path.Combine(root, "build.txt")).Any(l => l.Trim() is { Length: > 0 } t && !t.StartsWith('#')))
            yield return new object?[] { null };
    }

    [VirtualScreenTheory]
    [MemberData(nameof(Scenes))]
    public void TheWindowDrawsTheFirstFramesAndSavesAScreenshot(string? scene)
    {
        // Outside CI the attribute has already skipped the test when no screen is available; in CI
        // this call fails it with the reason.
        VirtualScreen.Require();
        var shot = Path.Combine(_folder, "shot.png");
        var args = new List<string> { "--frames", "30", "--screenshot", shot, "--profile", Path.Combine(_folder, "profile") };
        if (scene is not null) args.AddRange(new[] { "--scene", scene });
        var r = GameProcess.Run(args, wrapper: VirtualScreen.XvfbRun);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{r.Output}");
        // Without a sound device the game says so once and goes on.
        Assert.True(CountLines(r.Output, "[Warning] No audio device could be opened; the game runs silent.") <= 1, r.Output);
        // Only the test scene is held to an error-free log.
        if (scene == "DesktopTest") Assert.DoesNotContain("[Error]", r.Output + r.Errors);
        // Three components per pixel are asked for because DistinctColours steps through the data
        // in threes.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(DistinctColours(image.Data, enough: 8) >= 8, "the screenshot is (nearly) a single colour");
    }

    [Fact]
    public void HeadlessRunsItsFramesWithoutAnyDisplay()
    {
        var r = GameProcess.Run(
            new[] { "--headless", "--frames", "120", "--scene", "DesktopTest", "--profile", Path.Combine(_folder, "profile") },
            environment: env =>
            {
                env.Remove("DISPLAY");
                env.Remove("WAYLAND_DISPLAY");
            });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
    }

    [Theory]
    [InlineData(null, null, "There is no display for the game window (DISPLAY is not set).")]
    [InlineData(null, "wayland-0", "There is no X display for the game window (DISPLAY is not set; under Wayland the window needs XWayland).")]
    [InlineData(":4711", null, "The X display ':4711' cannot be opened for the game window.")]
    public void WithoutADisplayTheWindowRunSaysSoInOneLineAndExits1(string? display, string? wayland, string why)
    {
        var r = GameProcess.Run(
            new[] { "--frames", "3", "--scene", "DesktopTest", "--profile", Path.Combine(_folder, "profile") },
            environment: env =>
            {
                // Both variables are cleared before the case sets its own, so the display of the
                // machine running the tests cannot change the result.
                env.Remove("DISPLAY");
                env.Remove("WAYLAND_DISPLAY");
                if (display is not null) env["DISPLAY"] = display;
                if (wayland is not null) env["WAYLAND_DISPLAY"] = wayland;
            });
        // Exit 1 is the game's own word; a crash inside the window library ends with 134 or 139.
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        // Single fails on a second line, so a stack trace or library message beside the game's own
        // sentence breaks the test.
        Assert.Equal($"countersteer: {why} Use --headless to run without a window.", Assert.Single(r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("", r.Output);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    public void ABadOptionPrintsTheUsageAndExitsWith2(params string[] args)
    {
        var r = GameProcess.Run(args);
        // Bad options exit with 2, which keeps them apart from the missing display's 1.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage: dotnet run --project src/App -- [options]", r.Errors);
    }

    /// <summary>
    /// Trimming the end lets a line match despite a carriage return; the rest must be equal.
    /// </summary>
    private static int CountLines(string text, string line) => text.Split('\n').Count(l => l.TrimEnd() == line);

    /// <summary>
    /// Samples every 101st pixel, 303 bytes apart, so a 1280x720 image needs at most 9125 looks. It
    /// stops once enough colours are found, so the result never exceeds that number. Each colour is
    /// packed into one integer: 255, 128, 0 becomes 0xFF8000.
    /// </summary>
    private static int DistinctColours(byte[] rgb, int enough)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < rgb.Length && seen.Count < enough; i += 3 * 101)
            seen.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        return seen.Count;
    }
}
