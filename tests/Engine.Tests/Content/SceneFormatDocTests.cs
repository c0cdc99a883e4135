/*
 * Keeps the scene format document honest by tying its examples to fixture files and then loading
 * those files. One test extracts the YAML blocks from the document and compares them with the
 * fixtures in both directions. The other loads the DriftPark scene from the same fixtures and
 * checks the objects, references and button behaviour. The small behaviours and the data asset
 * declared first are the types those fixtures name, so renaming a class or field here means
 * changing the fixtures and the document too.
 */
using System.Numerics;
using System.Text.RegularExpressions;

namespace Countersteer.Engine.Tests.Content;

/// <summary>The parking spot of the documented example: a reward and the light that marks it.</summary>
public class ParkingSpot : Behaviour
{
    public int reward;
    public Transform? marker;
}

/// <summary>The documented example's race rules, a data asset.</summary>
public sealed class RaceRules : DataAsset
{
    public int laps;
    public string title = "";
}

/// <summary>The documented example's game object: a score to beat, the car's horn and the rules.</summary>
public class RaceKeeper : Behaviour
{
    public int goal;
    /// <summary>
    /// Declared as the general Component type, so the scene decides which component is meant; the
    /// example supplies an AudioSource.
    /// </summary>
    public Component? horn;
    public RaceRules? rules;

    public bool Paused { get; private set; }

    /// <summary>
    /// Public and without arguments so that an event binding in a scene file can call it; the Pause
    /// button's click does.
    /// </summary>
    public void Pause() => Paused = true;
}

/// <summary>
/// The examples in docs/scene-format.md are these fixture files, word for word, and they load: a newcomer who
/// copies them gets a scene that works.
/// </summary>
public partial class SceneFormatDocTests
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "scene-format");

    // A documented block names its file in its first line: "# content/scenes/DriftPark.yaml".
    [GeneratedRegex(@"```yaml\n(# content/(?<file>[^\s:]+\.yaml)[^\n]*\n.*?)```", RegexOptions.Singleline)]
    private static partial Regex DocumentedFile();

    /// <summary>
    /// Climbs from the test's output folder to the drive root until a parent holds the document, so
    /// it works at whatever depth the build output lies. It throws if none does, so a missing
    /// document cannot pass unnoticed.
    /// </summary>
    private static string FindDoc()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var doc = Path.Combine(dir.FullName, "docs", "scene-format.md");
            if (File.Exists(doc)) return doc;
        }
        throw new FileNotFoundException("docs/scene-format.md not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void EveryExampleInTheDocIsAFixtureFileWordForWord()
    {
        // The pattern matches bare newlines only, so a checkout with Windows line endings would
        // yield no blocks without this.
        var doc = File.ReadAllText(FindDoc()).ReplaceLineEndings("\n");
        // Keyed by the path after "content/", such as "scenes/DriftPark.yaml". The value is the
        // whole block including its heading comment, so the fixture must start with that comment
        // as well. Two blocks naming the same file make ToDictionary throw.
        var shown = DocumentedFile().Matches(doc).ToDictionary(m => m.Groups["file"].Value, m => m.Groups[1].Value);
        var fixtures = Directory.GetFiles(Root, "*.yaml", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
        // Comparing the full sorted lists catches both an example without a fixture and a fixture
        // the document does not show. Ordinal order and forward slashes make the result the same
        // on each platform.
        Assert.Equal(fixtures, shown.Keys.Order(StringComparer.Ordinal));
        foreach (var file in fixtures)
            Assert.Equal(File.ReadAllText(Path.Combine(Root, file)).ReplaceLineEndings("\n"), shown[file]);
    }

    [Fact]
    public void TheExampleSceneLoadsAsTheDocDescribesIt()
    {
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ContentRoot = Root, Seed = 1 });
        ContentSetup.Attach(host);
        host.LoadScene("DriftPark");
        var errors = host.Log.TextsAt(LogLevel.Error);
        Assert.True(errors.Count == 0, string.Join("\n", errors));

        var first = host.FindByPath("Track/Checkpoint 1")!.GetComponent<Checkpoint>()!;
        var second = host.FindByPath("Track/Checkpoint 2")!.GetComponent<Checkpoint>()!;
        Assert.Equal((0, 1), (first.index, second.index));
        Assert.Same(second, first.next);
        Assert.Same(first, second.next);
        Assert.True(Vector3.Distance(new Vector3(0, 45, 0), second.transform.localEulerAngles) < 1e-3f);

        var spot = host.FindByPath("Track/Spot A")!;
        Assert.Equal(new Vector3(12, 0, 3), spot.transform.localPosition);
        var parking = spot.GetComponent<ParkingSpot>()!;
        Assert.Equal(250, parking.reward);
        // The marker must be this instance's own child, not the one in the template it came from.
        Assert.Same(spot.transform.Find("Marker"), parking.marker);
        Assert.Equal(new Color(1f, 0.8f, 0f, 1f), parking.marker!.GetComponent<Light>()!.color);

        var keeper = host.FindByPath("Game")!.GetComponent<RaceKeeper>()!;
        Assert.Equal(15000, keeper.goal);
        Assert.Same(host.FindByPath("Player/Car")!.GetComponent<AudioSource>(), keeper.horn);
        Assert.Equal((3, "Drift Park", "Rules"), (keeper.rules!.laps, keeper.rules.title, keeper.rules.name));
        // The keeper holds the very asset the resource lookup returns, so the rules are shared and
        // not copied per reference.
        Assert.Same(keeper.rules, host.Resources.Load("Race/Rules"));

        var menu = host.FindByPath("Canvas/Menu")!;
        Assert.False(menu.activeSelf);
        // One click has to do two things: pause the keeper and show the menu, which was found by
        // path while inactive.
        host.FindByPath("Canvas/Pause")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(keeper.Paused);
        Assert.True(menu.activeSelf);
    }
}
