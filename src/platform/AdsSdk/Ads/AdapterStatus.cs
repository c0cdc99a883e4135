namespace Countersteer.AdsSdk;

/// <summary>One adapter's initialisation result.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description);
