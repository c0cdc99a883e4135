namespace Countersteer.AdsSdk;

/// <summary>One ad unit as the inspector lists it.</summary>
public sealed record AdUnitStatus(AdFormat Format, string AdUnitId, string State, int Loads, int Fills);
