namespace Countersteer.AdsSdk;

/// <summary>One load, show or destroy call the SDK received.</summary>
public readonly record struct SdkCall(SdkCallKind Kind, AdFormat Format, string AdUnitId);
