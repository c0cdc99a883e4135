namespace Countersteer.Engine;

/// <summary>The screen of the host running on this thread, in pixels.</summary>
public static class Screen
{
    public static int width => EngineHost.Current.Backend.ScreenWidth;
    public static int height => EngineHost.Current.Backend.ScreenHeight;
}
