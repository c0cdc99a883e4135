namespace Countersteer.Engine;

/// <summary>Reads binary media (pictures, sounds) that resource assets name by a path under the content folder.</summary>
internal static class MediaFiles
{
    /// <summary>The bytes of "content/<paramref name="relative"/>"; errors name the file and the asset.</summary>
    public static byte[] Read(string relative, string assetName, out string display)
    {
        display = "content/" + relative;
        var root = EngineHost.CurrentOrNull?.ContentRoot
            ?? throw new FileNotFoundException($"{assetName}: no content folder to read '{relative}' from.");
        var path = ContentPaths.FolderFor(root, relative);
        if (path is null || relative.Length == 0) throw new FileNotFoundException($"{assetName}: '{relative}' is not a path inside the content folder.");
        display = ContentPaths.Display(root, path);
        if (!File.Exists(path)) throw new FileNotFoundException($"{assetName}: {display} does not exist.", path);
        return File.ReadAllBytes(path);
    }
}
