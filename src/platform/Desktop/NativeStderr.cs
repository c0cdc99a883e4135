using System.Runtime.InteropServices;

namespace Countersteer.Desktop;

/// <summary>Mutes native writes to stderr for a while (the sound library's probing of absent devices is loud).</summary>
internal static partial class NativeStderr
{
    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    /// <summary>Runs <paramref name="action"/> with file descriptor 2 pointed at /dev/null; on other systems runs it as is.</summary>
    public static T Muted<T>(Func<T> action)
    {
        if (!OperatingSystem.IsLinux()) return action();
        int saved = -1, sink = -1;
        try
        {
            saved = dup(2);
            sink = open("/dev/null", 1 /* O_WRONLY */);
            if (saved >= 0 && sink >= 0) dup2(sink, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return action();
        }
        try
        {
            return action();
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, 2);
                close(saved);
            }
            if (sink >= 0) close(sink);
        }
    }
}
