namespace Countersteer.Engine;

/// <summary>The per-host slot of a service type, so <see cref="EngineHost.GetService{T}"/> is one array read.</summary>
internal static class ServiceKey<T> where T : class
{
    public static readonly HostKey<T> Key = new();
}
