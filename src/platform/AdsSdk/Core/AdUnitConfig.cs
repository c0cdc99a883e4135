namespace Countersteer.AdsSdk;

/// <summary>How one ad-unit identifier answers a load: the share of loads that fill and how long a load takes.</summary>
public sealed class AdUnitConfig
{
    /// <summary>0–1: the share of loads that fill.</summary>
    public double FillRate { get; set; } = 1;
    /// <summary>Seconds of real time a load takes.</summary>
    public double Latency { get; set; } = 0.3;
}
