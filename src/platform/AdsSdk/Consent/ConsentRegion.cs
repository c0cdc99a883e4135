namespace Countersteer.AdsSdk;

/// <summary>Where the consent SDK treats the player as living: the default region asks nothing, "eea" asks until answered.</summary>
public enum ConsentRegion { Default, Eea }
