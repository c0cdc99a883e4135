namespace Countersteer.AdsSdk;

/// <summary>Whether the player must give consent for advertising, as the consent SDK reports it.</summary>
public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }
