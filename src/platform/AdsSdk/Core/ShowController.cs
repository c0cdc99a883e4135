/*
 * Drives a full-screen ad from Ready through ShowRequested and Showing to Dismissed, or to
 * Destroyed, which is final. Show claims the ad, then a main-loop part at a later frame start
 * settles the result and pushes the overlay, and a worker part raises the matching event. The
 * overlay calls back into Dismiss when the player leaves it. Ad states change under the service's
 * gate, while the overlay list is changed on the main loop, outside the gate.
 */
namespace Countersteer.AdsSdk;

/// <summary>Shows, closes, rewards and destroys full-screen advertisements and records those calls.</summary>
internal sealed class ShowController
{
    private readonly AdsSdkService _sdk;
    private readonly Dictionary<string, Queue<AdError>> _showFailures = new(StringComparer.Ordinal);
    private readonly Queue<AdError> _anyShowFailures = new();

    public ShowController(AdsSdkService sdk) => _sdk = sdk;

    /// <summary>The next show of that ad unit fails with the error (tests).</summary>
    public void ScriptShowFailure(string? adUnitId, AdError error)
    {
        lock (_sdk.Gate)
        {
            if (adUnitId is null) _anyShowFailures.Enqueue(error);
            else
            {
                if (!_showFailures.TryGetValue(adUnitId, out var q)) _showFailures[adUnitId] = q = new Queue<AdError>();
                q.Enqueue(error);
            }
        }
    }

    public void Show(FullScreenAd ad, Action<Reward>? onReward)
    {
        // Shared by both closures below: the main-loop part may still set it, and the worker part,
        // which runs later, reads the settled value.
        AdError? failure = null;
        lock (_sdk.Gate)
        {
            _sdk.Network.RecordCall(SdkCallKind.Show, ad.Format, ad.AdUnitId);
            // Testing and leaving Ready under one lock lets a single show through; a second call
            // before the next frame gets AdAlreadyUsed. A call rejected here uses up no scripted
            // failure.
            if (ad.state != FullScreenAdState.Ready)
            {
                failure = ad.state == FullScreenAdState.Destroyed
                    ? new AdError(AdErrorCodes.AdNotReady, "The ad has been destroyed.")
                    : new AdError(AdErrorCodes.AdAlreadyUsed, "The ad has already been shown.");
                var early = failure;
                _sdk.Scheduler.After(0, null, () => ad.RaiseFailedToShow(early));
                return;
            }
            ad.state = FullScreenAdState.ShowRequested;
            // A failure scripted for this unit goes first; one for any unit stays queued until a
            // show finds none of its own.
            if (_showFailures.TryGetValue(ad.AdUnitId, out var q) && q.Count > 0) failure = q.Dequeue();
            else if (_anyShowFailures.Count > 0) failure = _anyShowFailures.Dequeue();
        }

        _sdk.Scheduler.After(0,
            onMain: () =>
            {
                lock (_sdk.Gate)
                {
                    // Destroy may have run since the request, so the state is checked again.
                    if (failure is null && ad.state == FullScreenAdState.Destroyed)
                        failure = new AdError(AdErrorCodes.AdNotReady, "The ad was destroyed before it could be shown.");
                    // Of two ads requested in one frame, the first has pushed its overlay by the
                    // time the second gets here, so the second fails.
                    if (failure is null && _sdk.Overlays.HasFullScreenAd)
                        failure = new AdError(AdErrorCodes.AnotherAdShowing, "Another full-screen ad is already on screen.");
                    // A failed show also ends in Dismissed, so the same ad cannot be tried again.
                    if (failure is null) ad.state = FullScreenAdState.Showing;
                    else if (ad.state != FullScreenAdState.Destroyed) ad.state = FullScreenAdState.Dismissed;
                    _sdk.Network.SetUnitState(ad.Format, ad.AdUnitId, failure is null ? "showing" : "failed to show: " + failure.Message);
                }
                if (failure is null) _sdk.Overlays.Push(CreateOverlay(ad, onReward));
            },
            onWorker: () =>
            {
                if (failure is null) ad.RaiseOpened();
                else ad.RaiseFailedToShow(failure);
            });
    }

    private AdOverlay CreateOverlay(FullScreenAd ad, Action<Reward>? onReward) => ad switch
    {
        RewardedAd r => new RewardedOverlay(r, this, onReward),
        AppOpenAd => new AppOpenOverlay(ad, this),
        _ => new InterstitialOverlay(ad, this),
    };

    /// <summary>The player closed a full-screen advertisement (main loop).</summary>
    public void Dismiss(FullScreenAdOverlay overlay)
    {
        var ad = overlay.Ad;
        _sdk.Overlays.Remove(overlay);
        lock (_sdk.Gate)
        {
            // The overlay is removed either way, but a destroyed ad keeps its state and raises no
            // closed event.
            if (ad.state == FullScreenAdState.Destroyed) return;
            ad.state = FullScreenAdState.Dismissed;
            _sdk.Network.SetUnitState(ad.Format, ad.AdUnitId, "closed");
        }
        _sdk.Scheduler.After(0, null, ad.RaiseClosed);
    }

    /// <summary>The player watched a rewarded advertisement to the end (main loop).</summary>
    public void GrantReward(RewardedOverlay overlay, Action<Reward>? onReward)
    {
        if (onReward is null) return;
        var reward = ((RewardedAd)overlay.Ad).Reward;
        // Parts with equal due times run in the order scheduled, so a reward granted before the
        // close reaches its listener first.
        _sdk.Scheduler.After(0, null, () => onReward(reward));
    }

    public void Destroy(FullScreenAd ad)
    {
        bool wasShowing;
        lock (_sdk.Gate)
        {
            _sdk.Network.RecordCall(SdkCallKind.Destroy, ad.Format, ad.AdUnitId);
            if (ad.state == FullScreenAdState.Destroyed) return;
            wasShowing = ad.state == FullScreenAdState.Showing;
            // A show still waiting for its frame finds this state and fails instead of opening.
            ad.state = FullScreenAdState.Destroyed;
            _sdk.Network.SetUnitState(ad.Format, ad.AdUnitId, "destroyed");
        }
        if (!wasShowing) return;
        // A destroyed advertisement leaves the screen without a close event; the overlay list is main-loop state.
        _sdk.Scheduler.After(0, () =>
        {
            // Walks a copy, so removing an overlay cannot disturb the enumeration.
            foreach (var o in _sdk.Overlays.Overlays.ToArray())
                if (o is FullScreenAdOverlay f && ReferenceEquals(f.Ad, ad)) _sdk.Overlays.Remove(o);
        }, null);
    }
}
