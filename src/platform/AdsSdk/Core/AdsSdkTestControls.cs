namespace Countersteer.AdsSdk;

/// <summary>
/// What a test can script and read: load answers per ad unit, failed shows, presses on the overlays as the
/// player makes them, consent errors and availability, and the record of every load, show and destroy call.
/// </summary>
public sealed class AdsSdkTestControls
{
    private readonly AdsSdkService _sdk;

    internal AdsSdkTestControls(AdsSdkService sdk) => _sdk = sdk;

    /// <summary>The next loads of that identifier end as given, in order, before the network's own rule applies again.</summary>
    public void ScriptLoads(string adUnitId, params LoadScript[] outcomes) => _sdk.Network.Script(adUnitId, outcomes);

    /// <summary>How loads end that no script covers; none restores the network's rules.</summary>
    public LoadScript? DefaultLoad
    {
        get => _sdk.Network.DefaultScript;
        set => _sdk.Network.DefaultScript = value;
    }

    /// <summary>The next show of that ad unit (of any unit when none) fails with the message.</summary>
    public void ScriptShowFailure(string? adUnitId, string message = "The ad failed to show.") =>
        _sdk.Shows.ScriptShowFailure(adUnitId, new AdError(AdErrorCodes.InternalError, message));

    public IReadOnlyList<SdkCall> Calls => _sdk.Network.Calls;

    public IEnumerable<SdkCall> CallsOf(SdkCallKind kind, AdFormat format) => Calls.Where(c => c.Kind == kind && c.Format == format);

    public void ClearCalls() => _sdk.Network.ClearCalls();

    public int Initializations => _sdk.Network.Initializations;
    public bool IosPauseOnBackground => _sdk.Network.IosPauseOnBackground;
    public RequestConfiguration RequestConfiguration => _sdk.Network.RequestConfiguration;
    public int AppStateHandlerCount => _sdk.AppStateHandlerCount;
    public int PendingEvents => _sdk.Scheduler.PendingCount;

    /// <summary>The overlay on top, if any.</summary>
    public AdOverlay? TopOverlay => _sdk.Overlays.Top;

    /// <summary>Presses a button of the top overlay as the player would; false when it is not there or not enabled yet.</summary>
    public bool Press(string buttonId) => _sdk.Overlays.Top?.Press(buttonId) ?? false;

    /// <summary>Presses the close button of the top overlay.</summary>
    public bool PressClose() => Press("close");

    /// <summary>Where a banner of that size and position is drawn on a screen of that size, in GUI pixels.</summary>
    public static OverlayRect BannerRect(AdSize size, AdPosition position, float width, float height) =>
        OverlayLayout.Banner(size, position, width, height);

    // Consent.

    /// <summary>Closes the consent form on top without an answer, as the back key would; false when none is up.</summary>
    public bool DismissConsentForm()
    {
        if (_sdk.Overlays.Top is not ConsentFormOverlay form) return false;
        form.Dismiss();
        return true;
    }

    public ConsentError? NextConsentUpdateError { set => _sdk.Consent.NextUpdateError = value; }
    public ConsentError? NextConsentFormLoadError { set => _sdk.Consent.NextLoadError = value; }
    public ConsentError? NextConsentFormShowError { set => _sdk.Consent.NextShowError = value; }
    public bool? ConsentFormAvailable { set => _sdk.Consent.FormAvailableOverride = value; }
    public ConsentRegion ConsentRegion { get => _sdk.Consent.Region; set => _sdk.Consent.Region = value; }
    public ConsentRequest? LastConsentRequest => _sdk.Consent.LastRequest;
    public int ConsentUpdates => _sdk.Consent.Updates;
    public int ConsentFormsLoaded => _sdk.Consent.FormsLoaded;
    public int ConsentFormsShown => _sdk.Consent.FormsShown;
    public bool ConsentAnswered => _sdk.Consent.Answered;
    public bool ConsentGiven => _sdk.Consent.ConsentGiven;
}
