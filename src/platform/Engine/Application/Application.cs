namespace Countersteer.Engine;

/// <summary>The platforms the game tells apart (the advertising code picks its settings by them).</summary>
public enum RuntimePlatform { DesktopPlayer, Android, IPhonePlayer, WindowsEditor, OSXEditor, LinuxEditor }

/// <summary>Whether the internet can be reached, and how.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Application services of the host running on this thread.</summary>
public static class Application
{
    private static EngineHost H => EngineHost.Current;
    public static RuntimePlatform platform => H.Application.platform;
    public static bool isPlaying => true;
    public static bool isFocused => H.Application.isFocused;
    public static string persistentDataPath => H.Application.persistentDataPath;
    public static string version => H.Application.version;
    public static string identifier => H.Application.identifier;
    public static bool isMobilePlatform => H.Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static NetworkReachability internetReachability => H.Application.internetReachability;

    public static int targetFrameRate
    {
        get => H.Time.targetFrameRate;
        set => H.Time.targetFrameRate = value;
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => H.Quit();

    /// <summary>Opens an http, https or market link with the system's opener; other schemes are refused and logged.</summary>
    public static void OpenURL(string url) => H.Application.OpenURL(url);

    public static bool isEditor => H.Application.platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor;
}
