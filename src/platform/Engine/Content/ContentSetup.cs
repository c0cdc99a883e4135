namespace Countersteer.Engine;

/// <summary>Wires a host to its content folder: the build's scene list, scene files and resource files.</summary>
public static class ContentSetup
{
    /// <summary>Reads content/build.txt into the build list and attaches the YAML scene and resource sources.</summary>
    public static void Attach(EngineHost host)
    {
        var root = host.ContentRoot ?? throw new DirectoryNotFoundException("The game's content folder (content/build.txt) was not found.");
        var build = Path.Combine(root, "build.txt");
        if (!File.Exists(build)) throw new FileNotFoundException($"The content folder '{root}' has no build.txt.", build);
        host.Scenes.BuildList.Clear();
        foreach (var line in File.ReadAllLines(build))
        {
            var name = line.Trim();
            if (name.Length > 0 && !name.StartsWith('#')) host.Scenes.BuildList.Add(name);
        }
        host.Scenes.Source = new YamlSceneSource(root);
        host.Resources.Source = new YamlResourceSource(root);
    }
}
