namespace Countersteer.AdsSdk;

/// <summary>One mediation adapter and the state it reports at initialisation (0 not ready, 1 ready).</summary>
public sealed class AdapterConfig
{
    public string Name { get; set; } = "";
    public int State { get; set; } = 1;
}
