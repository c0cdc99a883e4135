namespace Countersteer.AdsSdk;

/// <summary>How the advertising and consent SDK stand-ins start.</summary>
public sealed class AdsSdkSettings
{
    /// <summary>The network's ad units; none reads content/adnetwork.yaml when the host has one, else an empty network.</summary>
    public AdNetworkConfig? Network { get; set; }
    public ConsentRegion ConsentRegion { get; set; } = ConsentRegion.Default;
    /// <summary>Folder of the consent SDK's own file; none uses the host's profile folder, or memory when the host has none.</summary>
    public string? ConsentDirectory { get; set; }
}
