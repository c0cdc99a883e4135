/*
 * Runs the consent flow from update to form to answer, and derives the status from the region and
 * the stored answer. A form becomes available only after an update has succeeded, and it is
 * loaded, then shown once as an overlay that reports back through Answer or Dismiss. Fields are
 * guarded by the SDK's lock, screen changes are queued for the main loop, and completions go
 * through the scheduler so they run outside that lock.
 */
namespace Countersteer.AdsSdk;

/// <summary>
/// The consent SDK of one host: the information update, the form's availability, loading and showing,
/// and the status. Completions are raised on the SDK's callback thread.
/// </summary>
internal sealed class ConsentCore
{
    public const double Latency = 0.1;
    private readonly AdsSdkService _sdk;
    private readonly ConsentStore _store;
    /// <summary>
    /// Set by the first update that succeeds and never cleared; until then no form is available and
    /// an answer leaves the status alone.
    /// </summary>
    private bool _updated;
    private ConsentStatus _status = ConsentStatus.Unknown;

    public ConsentCore(AdsSdkService sdk, ConsentRegion region, ConsentStore store)
    {
        _sdk = sdk;
        Region = region;
        _store = store;
    }

    /// <summary>
    /// Changing this does not touch the status at once; the next successful update or answer works
    /// it out again.
    /// </summary>
    public ConsentRegion Region { get; set; }

    // Test controls.
    public ConsentError? NextUpdateError { get; set; }
    public ConsentError? NextLoadError { get; set; }
    public ConsentError? NextShowError { get; set; }
    public bool? FormAvailableOverride { get; set; }

    public ConsentRequest? LastRequest { get; private set; }
    public int Updates { get; private set; }
    public int FormsLoaded { get; private set; }
    public int FormsShown { get; private set; }

    public bool Answered
    {
        get { lock (_sdk.Gate) return _store.Answered; }
    }

    /// <summary>
    /// A refusal is also an answer, so a status of Obtained does not mean this is true.
    /// </summary>
    public bool ConsentGiven
    {
        get { lock (_sdk.Gate) return _store.Answered && _store.Consent; }
    }

    public ConsentStatus Status
    {
        get { lock (_sdk.Gate) return _status; }
    }

    public bool IsFormAvailable
    {
        get
        {
            // The override replaces only the region test: even when it is true, no form is
            // available before a successful update.
            lock (_sdk.Gate) return _updated && (FormAvailableOverride ?? RegionOf(LastRequest) == ConsentRegion.Eea);
        }
    }

    /// <summary>
    /// The request's debug region wins over the host's: a Default host with debug region Eea counts
    /// as Eea. With no request yet, the host's region decides.
    /// </summary>
    private ConsentRegion RegionOf(ConsentRequest? request) => request?.DebugSettings.DebugRegion ?? Region;

    /// <summary>
    /// Reads the last request and the store, so callers hold the lock.
    /// </summary>
    private ConsentStatus StatusNow() => RegionOf(LastRequest) switch
    {
        ConsentRegion.Eea => _store.Answered ? ConsentStatus.Obtained : ConsentStatus.Required,
        _ => ConsentStatus.NotRequired,
    };

    public void RequestInfoUpdate(ConsentRequest request, Action<ConsentError?> onDone)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onDone);
        ConsentError? error;
        lock (_sdk.Gate)
        {
            Updates++;
            // Taken and cleared at the call, not at completion, so a scripted error hits exactly
            // one update even when several overlap.
            error = NextUpdateError;
            NextUpdateError = null;
        }
        _sdk.Scheduler.After(Latency,
            () =>
            {
                // A failed update keeps the previous request and status, and an earlier success
                // still counts.
                if (error is not null) return;
                lock (_sdk.Gate)
                {
                    LastRequest = request;
                    _updated = true;
                    _status = StatusNow();
                }
            },
            () => onDone(error));
    }

    public void LoadForm(Action<ConsentForm?, ConsentError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        ConsentError? error;
        lock (_sdk.Gate)
        {
            error = NextLoadError;
            NextLoadError = null;
            // A scripted error takes precedence over the missing-form error. The property takes
            // the same lock again, which the thread already holding it may do.
            if (error is null && !IsFormAvailable)
                error = new ConsentError(ConsentError.NoForm, "No consent form is available; update the consent information first.");
            if (error is null) FormsLoaded++;
        }
        var form = error is null ? new ConsentForm(this) : null;
        _sdk.Scheduler.After(Latency, null, () => onLoaded(form, error));
    }

    public void Show(ConsentForm form, Action<ConsentError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        ConsentError? error;
        lock (_sdk.Gate)
        {
            error = NextShowError;
            NextShowError = null;
            if (error is null && form.used) error = new ConsentError(ConsentError.FormAlreadyUsed, "This consent form has already been shown; load a new one.");
            // Marked under the lock before anything is queued, so a second show of the same form
            // is refused even if the first has not reached the screen. A show stopped by a
            // scripted error uses the form up too.
            form.used = true;
            if (error is null) FormsShown++;
        }
        if (error is not null)
        {
            _sdk.Scheduler.After(0, null, () => onDismissed(error));
            return;
        }
        _sdk.Scheduler.After(0, () =>
        {
            // Checked in the queued step because another form's show may have been queued earlier
            // and be on screen by now.
            if (_sdk.Overlays.Find<ConsentFormOverlay>() is not null)
            {
                _sdk.Scheduler.After(0, null, () => onDismissed(new ConsentError(ConsentError.FormAlreadyShowing, "A consent form is already on screen.")));
                return;
            }
            _sdk.Overlays.Push(new ConsentFormOverlay(this, onDismissed));
        }, null);
    }

    /// <summary>The form left the screen without an answer (main loop); the status stays as it was.</summary>
    public void Dismiss(ConsentFormOverlay overlay, Action<ConsentError?> onDismissed)
    {
        _sdk.Overlays.Remove(overlay);
        _sdk.Scheduler.After(0, null, () => onDismissed(null));
    }

    /// <summary>The player pressed one of the form's buttons (main loop).</summary>
    public void Answer(ConsentFormOverlay overlay, bool consent, Action<ConsentError?> onDismissed)
    {
        _sdk.Overlays.Remove(overlay);
        lock (_sdk.Gate)
        {
            // Saved before the status is worked out, since that reads the store: in Eea, Required
            // becomes Obtained whether the player agreed or refused.
            _store.Save(consent);
            if (_updated) _status = StatusNow();
        }
        _sdk.Scheduler.After(0, null, () => onDismissed(null));
    }
}
