namespace Countersteer.AdsSdk;

/// <summary>Debug settings of a consent request; the defaults set no debug region and no test devices.</summary>
public sealed class ConsentDebugSettings
{
    public ConsentRegion? DebugRegion { get; init; }
    public IReadOnlyList<string> TestDeviceIds { get; init; } = Array.Empty<string>();
}
