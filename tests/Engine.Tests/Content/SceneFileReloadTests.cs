/*
 * Covers loads that must reflect the scene file as it stands on disk. Each test writes YAML into a
 * scratch content folder, which the constructor creates and Dispose removes, and loads it through
 * an engine host rooted there. One test rewrites a file between two loads, the other loads one
 * good and one broken file asynchronously.
 */
namespace Countersteer.Engine.Tests.Content;

/// <summary>Scene files in a scratch content folder, for loads that must see the file as it is now.</summary>
public sealed class SceneFileReloadTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "countersteer-content-" + Guid.NewGuid().ToString("N"), "content");

    public SceneFileReloadTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "build.txt"), "Lap\n");
    }

    /// <summary>
    /// The unique folder is the parent of _root, so deleting _root alone would leave it behind.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true);

    private void Write(string scene, string yaml) => File.WriteAllText(Path.Combine(_root, "scenes", scene + ".yaml"), yaml);

    private EngineHost Host()
    {
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ContentRoot = _root });
        ContentSetup.Attach(host);
        return host;
    }

    [Fact]
    public void LoadingAgainReadsAnEditedFile()
    {
        using var host = Host();
        Write("Lap", "objects:\n  - name: Cone\n");
        host.LoadScene("Lap");
        // Same scene name and path as before, so content remembered from the first load would show
        // up as Cone.
        Write("Lap", "objects:\n  - name: Barrier\n");
        host.LoadScene("Lap");
        Assert.Equal(new[] { "Barrier" }, host.Scenes.activeScene.GetRootGameObjects().Select(g => g.name));
    }

    [Fact]
    public void AnAsynchronousLoadReadsAheadAndReportsErrorsWhenItActivates()
    {
        using var host = Host();
        Write("Lap", "objects:\n  - name: Cone\n    components: [Tuning]\n");
        Write("Broken", "objects:\n  - name: Cone\n    components: [Tuning\n");
        var op = host.Scenes.LoadSceneAsync("Lap");
        host.RunUntil(() => op.isDone);
        Assert.NotNull(host.FindByPath("Cone")!.GetComponent<Tuning>());

        var broken = host.Scenes.LoadSceneAsync("Broken");
        host.RunUntil(() => broken.isDone);
        var error = Assert.Single(host.Log.TextsAt(LogLevel.Error));
        Assert.StartsWith("Scene 'Broken' failed to load: content/scenes/Broken.yaml:4: not valid YAML", error);
        Assert.Equal("Lap", host.Scenes.activeSceneName);
    }
}
