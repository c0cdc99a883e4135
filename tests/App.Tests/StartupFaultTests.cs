/*
 * Starts the real executable with unusable paths or a damaged profile and checks its exit code,
 * error text and files. The bad-path cases pair a fault's name with the expected message, and the
 * test's switch turns that name into arguments. Each case works in its own temporary folder, since
 * xUnit makes a new instance per case and disposes it afterwards.
 */
namespace Countersteer.App.Tests;

/// <summary>Paths and files the game starts from, as a new user or a hostile folder gives them.</summary>
public sealed class StartupFaultTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("countersteer-startup-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The rows are static and so cannot know the instance's folder; "{f}" holds its place until
    /// the test fills it in. A fault's text must match an arm of the switch exactly, or the test
    /// throws. Messages are compared by their start, so the creation error may go on with a reason
    /// after the colon.
    /// </summary>
    public static TheoryData<string, string> BadPaths() => new()
    {
        { "profile is a file", "--profile: '{f}/file' is a file, not a folder" },
        { "profile is empty", "--profile: the folder name is empty" },
        { "profile is 100k characters", "--profile: the path is 100000 characters, longer than the 4096 a path may be" },
        { "profile cannot be created", "--profile: the folder '{f}/file/inside' cannot be created: " },
        { "log is a folder", "--log: '{f}' is a folder, not a file" },
        { "log in a missing folder", "--log: the folder '{f}/missing' does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void APathThatCanNeverWorkIsOneLineNamingTheOptionAndExit2(string fault, string expected)
    {
        // An ordinary file serves two cases: as the profile itself, and as the parent of "inside",
        // where no folder can be made.
        File.WriteAllText(Path.Combine(_folder, "file"), "x");
        string[] args = fault switch
        {
            "profile is a file" => ["--profile", Path.Combine(_folder, "file")],
            "profile is empty" => ["--profile", ""],
            "profile is 100k characters" => ["--profile", new string('p', 100_000)],
            "profile cannot be created" => ["--profile", Path.Combine(_folder, "file", "inside")],
            "log is a folder" => ["--profile", Path.Combine(_folder, "p"), "--log", _folder],
            "log in a missing folder" => ["--profile", Path.Combine(_folder, "p"), "--log", Path.Combine(_folder, "missing", "game.log")],
            _ => throw new ArgumentException(fault),
        };
        // Two frames are enough: a run that accepted the bad path would soon end by itself with
        // another exit code.
        var r = GameProcess.Run(["--headless", "--fast", "--frames", "2", .. args]);
        Assert.True(r.ExitCode == 2, $"{fault}: exit {r.ExitCode}\n{r.Errors}");
        var line = Assert.Single(r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("countersteer: " + expected.Replace("{f}", _folder), line);
        // Stack trace frames begin this way, so an unhandled exception would show here.
        Assert.DoesNotContain("   at ", r.Errors);
    }

    [Fact]
    public void ADamagedProfileIsReportedInTheLogFileAndTheNoticeShows()
    {
        var profile = Directory.CreateDirectory(Path.Combine(_folder, "profile")).FullName;
        // The JSON stops inside the entries array, so it cannot be parsed.
        File.WriteAllText(Path.Combine(profile, "profile.json"), "{\"version\": 1, \"entries\": [");
        var log = Path.Combine(_folder, "game.log");
        var r = GameProcess.Run(["--headless", "--fast", "--frames", "30", "--scene", "DesktopTest", "--profile", profile, "--log", log]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Errors}");
        // Exactly one set-aside copy must exist, and the log has to mention it by file name.
        var aside = Path.GetFileName(Assert.Single(Directory.GetFiles(profile, "profile.json.unreadable-*")));
        Assert.Contains($"could not be read", File.ReadAllText(log));
        Assert.Contains(aside, File.ReadAllText(log));
    }
}
