namespace Countersteer.Engine;

/// <summary>
/// Keeps one game at a time on a profile folder: an exclusive lock on its "profile.lock", held while the store is
/// open and let go by the operating system when the process ends, however it ends. The file itself stays: removing
/// it on the way out would let a third game lock a new file while a second still holds the old one.
/// </summary>
internal sealed class ProfileFolderLock : IDisposable
{
    public const string FileName = "profile.lock";

    private readonly FileStream _file;

    private ProfileFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// The lock, or null: <paramref name="inUse"/> says another process (or another store in this one) holds it;
    /// otherwise the lock file could not be made (a folder that cannot be written), and the saves will say why.
    /// </summary>
    public static ProfileFolderLock? TryTake(string directory, out bool inUse)
    {
        inUse = false;
        var path = Path.Combine(directory, FileName);
        try
        {
            return new ProfileFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // A lock held by someone else: flock's EWOULDBLOCK on Unix (11 on Linux, 35 on macOS), a sharing or lock
    // violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11);

    public void Dispose() => _file.Dispose();
}
