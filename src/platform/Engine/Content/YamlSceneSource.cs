namespace Countersteer.Engine;

/// <summary>Scenes from YAML files: "content/scenes/&lt;Name&gt;.yaml" (the format is in docs/scene-format.md).</summary>
public sealed class YamlSceneSource : ISceneSource
{
    private readonly string _contentRoot;
    private readonly string _folder;
    private readonly ParsedFileCache _parsed = new(capacity: 8);

    public YamlSceneSource(string contentRoot)
    {
        _contentRoot = contentRoot;
        _folder = Path.Combine(contentRoot, "scenes");
    }

    public bool Has(string sceneName) => ContentPaths.FileFor(_folder, sceneName) is { } f && File.Exists(f);

    /// <summary>Reads the file on a worker thread while the frames before the build run.</summary>
    public void Prepare(string sceneName)
    {
        if (ContentPaths.FileFor(_folder, sceneName) is { } path) _parsed.Prefetch(path, ContentPaths.Display(_contentRoot, path));
    }

    /// <summary>Builds the scene's objects; throws a <see cref="ContentException"/> naming file and line.</summary>
    public void Build(string sceneName, EngineHost host)
    {
        var path = ContentPaths.FileFor(_folder, sceneName) ?? throw new ArgumentException($"'{sceneName}' is not a scene name.", nameof(sceneName));
        BuildFrom(_parsed.Get(path, ContentPaths.Display(_contentRoot, path)), host);
    }

    /// <summary>Builds a scene from text, as if read from <paramref name="displayPath"/> (tests, tools).</summary>
    internal static void BuildFromText(string yaml, string displayPath, EngineHost host) =>
        BuildFrom(YamlFile.Parse(yaml, displayPath), host);

    private static void BuildFrom(YamlFile file, EngineHost host) => new ObjectTreeBuilder(host, file, template: false).BuildScene();
}
