namespace Countersteer.AdsSdk;

/// <summary>The result of initialising the SDK: each adapter's status, in the adapters' order.</summary>
public sealed class InitStatus
{
    public InitStatus(IReadOnlyList<KeyValuePair<string, AdapterStatus>> adapters) => AdapterStatusMap = adapters;

    /// <summary>Adapter name → status, ordered as the network lists its adapters.</summary>
    public IReadOnlyList<KeyValuePair<string, AdapterStatus>> AdapterStatusMap { get; }
}
