namespace Countersteer.Engine;

/// <summary>The platforms the game tells apart (the advertising code picks its settings by them).</summary>
public enum RuntimePlatform { DesktopPlayer, Android, IPhonePlayer, WindowsEditor, OSXEditor, LinuxEditor }

/// <summary>Application state of one host: platform, quitting, frame-rate target.</summary>
public sealed class ApplicationState
{
    public RuntimePlatform platform { get; set; } = RuntimePlatform.DesktopPlayer;
    public bool isPlaying => true;
    public bool isFocused { get; internal set; } = true;
    public bool isPaused { get; internal set; }
    public bool quitRequested { get; internal set; }
    public string persistentDataPath { get; set; } = "";
    public string version { get; set; } = "1.0";
    public string identifier { get; set; } = "com.countersteer.game";
}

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

    public static int targetFrameRate
    {
        get => H.Time.targetFrameRate;
        set => H.Time.targetFrameRate = value;
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => H.Quit();

    public static bool isEditor => H.Application.platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor;
}

/// <summary>The screen of the host running on this thread, in pixels.</summary>
public static class Screen
{
    public static int width => EngineHost.Current.Backend.ScreenWidth;
    public static int height => EngineHost.Current.Backend.ScreenHeight;
}
