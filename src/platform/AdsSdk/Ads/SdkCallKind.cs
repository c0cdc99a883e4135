namespace Countersteer.AdsSdk;

/// <summary>Which SDK operation a record entry notes.</summary>
public enum SdkCallKind { Load, Show, Destroy }
