using System.Globalization;

namespace Countersteer.AdsSdk;

/// <summary>The advertising formats the network serves.</summary>
public enum AdFormat { Interstitial, Rewarded, AppOpen, Banner, Native }

/// <summary>Screen orientation an app-open advertisement is laid out for.</summary>
public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>Where a banner view sits on the screen.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>A banner's size in density-independent points.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>An advertisement request; the house network needs nothing in it.</summary>
public sealed class AdRequest
{
}

/// <summary>Request options applied to every later load.</summary>
public sealed class RequestConfiguration
{
    /// <summary>Lets the network use the app's own key across the maker's apps.</summary>
    public bool SameAppKeyEnabled { get; init; }
    /// <summary>Tags requests as aimed at children; none leaves it unspecified.</summary>
    public bool? TagForChildDirectedTreatment { get; init; }
}

/// <summary>An SDK error: a code, a message and the domain it comes from. Its text form is the full description.</summary>
public class AdError
{
    public AdError(int code, string message, string domain = AdErrorCodes.Domain)
    {
        Code = code;
        Message = message;
        Domain = domain;
    }

    public int Code { get; }
    public string Message { get; }
    public string Domain { get; }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Code: {Code}, Message: {Message}, Domain: {Domain}");
}

/// <summary>Why a load brought no advertisement.</summary>
public sealed class LoadAdError : AdError
{
    public LoadAdError(int code, string message, string adUnitId) : base(code, message) => AdUnitId = adUnitId;

    public string AdUnitId { get; }

    public override string ToString() => base.ToString() + $", Ad unit: '{AdUnitId}'";
}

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

/// <summary>What a rewarded advertisement grants: a type and an amount.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>An adapter's state after initialisation.</summary>
public enum AdapterState { NotReady = 0, Ready = 1 }

/// <summary>One adapter's initialisation result.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description);

/// <summary>The result of initialising the SDK: each adapter's status, in the adapters' order.</summary>
public sealed class InitStatus
{
    public InitStatus(IReadOnlyList<KeyValuePair<string, AdapterStatus>> adapters) => AdapterStatusMap = adapters;

    /// <summary>Adapter name → status, ordered as the network lists its adapters.</summary>
    public IReadOnlyList<KeyValuePair<string, AdapterStatus>> AdapterStatusMap { get; }
}

/// <summary>The application's state as the notifier reports it.</summary>
public enum AppState { Foreground, Background }
