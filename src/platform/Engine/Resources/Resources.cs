namespace Countersteer.Engine;

/// <summary>Resource loading for the host running on this thread; a missing resource loads as null.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => EngineHost.Current.Resources.Load<T>(path);
    public static object? Load(string path) => EngineHost.Current.Resources.Load(path);
    public static T[] LoadAll<T>(string folder) where T : class => EngineHost.Current.Resources.LoadAll<T>(folder);
}
