using Countersteer.Engine;

namespace Countersteer.App;

/// <summary>Creates a host wired to the game's content: build list, scene files and resources.</summary>
public static class GameSetup
{
    public static EngineHost CreateHost(IBackend backend, EngineOptions options)
    {
        var host = new EngineHost(backend, options);
        var root = host.ContentRoot ?? throw new DirectoryNotFoundException("The game's content folder (content/build.txt) was not found.");
        foreach (var line in File.ReadAllLines(Path.Combine(root, "build.txt")))
        {
            var name = line.Trim();
            if (name.Length > 0 && !name.StartsWith('#')) host.Scenes.BuildList.Add(name);
        }
        DesktopTestScene.Register(host);
        return host;
    }
}
