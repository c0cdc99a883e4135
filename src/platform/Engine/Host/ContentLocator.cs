namespace Countersteer.Engine;

/// <summary>Finds the content folder (the one holding build.txt) from the app's folder or the working folder upwards.</summary>
public static class ContentLocator
{
    public static string? Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "build.txt"))) return candidate;
            }
        }
        return null;
    }
}
