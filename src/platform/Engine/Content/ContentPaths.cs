namespace Countersteer.Engine;

/// <summary>Maps scene names and resource paths to files under the content folder, refusing paths that leave it.</summary>
internal static class ContentPaths
{
    /// <summary>The file for a name below a content subfolder, or null when the name would leave that folder.</summary>
    public static string? FileFor(string folder, string name) =>
        IsSafe(name) ? Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar) + ".yaml") : null;

    /// <summary>The subfolder for a resource folder path ("" for the folder itself), or null when it would leave it.</summary>
    public static string? FolderFor(string folder, string name) =>
        name.Length == 0 ? folder : IsSafe(name) ? Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar)) : null;

    private static bool IsSafe(string name)
    {
        if (name.Length == 0 || name.Contains('\\') || name.Contains('\0') || Path.IsPathRooted(name)) return false;
        foreach (var part in name.Split('/'))
            if (part is "" or "." or "..") return false;
        return true;
    }

    /// <summary>How a content file is named in errors: "content/scenes/Garage.yaml".</summary>
    public static string Display(string contentRoot, string file)
    {
        var root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar);
        var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
        return Path.GetFileName(root) + "/" + relative;
    }
}
