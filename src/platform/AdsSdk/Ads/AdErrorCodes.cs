/*
 * Holds the numeric codes for advertising errors, plus the domain string that AdError uses when
 * its caller passes none.
 */
namespace Countersteer.AdsSdk;

/// <summary>The codes of the house network's errors.</summary>
public static class AdErrorCodes
{
    public const string Domain = "com.countersteer.ads";
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int AdAlreadyUsed = 19;
    public const int AdNotReady = 20;
    public const int AnotherAdShowing = 21;
}
