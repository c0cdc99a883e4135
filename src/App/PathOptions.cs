namespace Countersteer.App;

/// <summary>
/// Checks the folders and files the command line names before the game starts: one that can never work
/// (empty, too long, a file where a folder is meant, a folder that cannot be made) is bad usage. A profile folder
/// that exists but cannot be written is not: the game plays on and tells the player.
/// </summary>
public static class PathOptions
{
    /// <summary>Longest path taken (the usual system limit).</summary>
    public const int MaxPathLength = 4096;
    /// <summary>Longest name of one folder or file in a path.</summary>
    public const int MaxNameLength = 255;

    /// <summary>Null when the paths can be used, else one line naming the option and the reason.</summary>
    public static string? Check(CommandLine options)
    {
        if (options.ProfileDirectory is { } profile && CheckProfile(profile) is { } p) return $"--profile: {p}";
        if (options.LogFile is { } log && CheckLog(log) is { } l) return $"--log: {l}";
        return null;
    }

    private static string? Shape(string path, string what)
    {
        if (path.Trim().Length == 0) return $"the {what} name is empty";
        if (path.Length > MaxPathLength) return $"the path is {path.Length} characters, longer than the {MaxPathLength} a path may be";
        if (path.Contains('\0')) return "the path holds a NUL character";
        foreach (var part in path.Split(Path.DirectorySeparatorChar))
            if (part.Length > MaxNameLength) return $"a name in the path is {part.Length} characters, longer than the {MaxNameLength} a name may be";
        return null;
    }

    private static string? CheckProfile(string dir)
    {
        if (Shape(dir, "folder") is { } bad) return bad;
        if (File.Exists(dir)) return $"'{dir}' is a file, not a folder";
        if (Directory.Exists(dir)) return null;
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the folder '{dir}' cannot be created: {e.Message}";
        }
    }

    private static string? CheckLog(string file)
    {
        if (Shape(file, "file") is { } bad) return bad;
        if (Directory.Exists(file)) return $"'{file}' is a folder, not a file";
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder is not null && !Directory.Exists(folder)) return $"the folder '{folder}' does not exist";
        return null;
    }

    /// <summary>The log file, or null with a line saying why it cannot be written (the game then plays on without it).</summary>
    public static StreamWriter? OpenLog(string? file, out string? problem)
    {
        problem = null;
        if (file is null) return null;
        try
        {
            return new StreamWriter(file, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"--log: '{file}' cannot be written ({e.Message}); the game plays on without a log file";
            return null;
        }
    }
}
