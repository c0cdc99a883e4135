namespace Countersteer.AdsSdk;

/// <summary>The parameters of a consent-information update.</summary>
public sealed class ConsentRequest
{
    /// <summary>Tags the player as under the age of consent.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
    public ConsentDebugSettings DebugSettings { get; init; } = new();
}
