namespace Countersteer.AdsSdk;

/// <summary>Whether the player must give consent for advertising, as the consent SDK reports it.</summary>
public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

/// <summary>Where the consent SDK treats the player as living: the default region asks nothing, "eea" asks until answered.</summary>
public enum ConsentRegion { Default, Eea }

/// <summary>Debug settings of a consent request; the defaults set no debug region and no test devices.</summary>
public sealed class ConsentDebugSettings
{
    public ConsentRegion? DebugRegion { get; init; }
    public IReadOnlyList<string> TestDeviceIds { get; init; } = Array.Empty<string>();
}

/// <summary>The parameters of a consent-information update.</summary>
public sealed class ConsentRequest
{
    /// <summary>Tags the player as under the age of consent.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
    public ConsentDebugSettings DebugSettings { get; init; } = new();
}

/// <summary>An error of the consent SDK; its text form is the whole record.</summary>
public sealed record ConsentError(int Code, string Message)
{
    public const int Internal = 1;
    public const int Network = 2;
    public const int NoForm = 3;
    public const int FormAlreadyUsed = 4;
    public const int FormAlreadyShowing = 5;
}
