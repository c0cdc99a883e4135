/*
 * Tries to show the held app-open advertisement when the player returns. Resuming from pause,
 * gaining focus and the two public methods all start the same coroutine, which waits for a physics
 * step, checks the showing flags shared with the rest of the class, attaches its handlers and
 * shows the ad. Dismissal and failure both end in AfterAppOpenAd, which requests the next ad.
 */
using System.Collections;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The app-open advertisement shown when the player comes back to the game.</summary>
public sealed partial class AdsManager
{
    protected override void OnApplicationPause(bool paused)
    {
        Debug.Log("On application paused");
        // Going into the background also arrives here, with paused true; only the return starts an
        // attempt.
        if (paused) return;
        Debug.Log("application is being resumed");
        StartCoroutine(ShowAppOpenAdIfAvailableEnumerator());
    }

    protected override void OnApplicationFocus(bool focus)
    {
        Debug.Log("On application focus");
        // Focus starts the coroutine from the next-frame queue instead of inside the callback.
        if (focus) OnMainLoop(() => StartCoroutine(ShowAppOpenAdIfAvailableEnumerator()));
    }

    public void ShowAppOpenAdIfAvailable() => StartCoroutine(ShowAppOpenAdIfAvailableEnumerator());

    public void ShowAppOpenAdConditionally()
    {
        Debug.Log("showingOpenAd");
        StartCoroutine(ShowAppOpenAdIfAvailableEnumerator());
    }

    /// <summary>One attempt: after the next physics step, shows the held app-open advertisement when nothing else is up.</summary>
    public IEnumerator ShowAppOpenAdIfAvailableEnumerator()
    {
        yield return WaitForFixedUpdate.Instance;
        bool onLoadScreen = SceneManager.GetActiveScene().name == "LoadScreen";
        // The flags are read after the wait, so an ad that opened meanwhile still blocks this
        // attempt.
        if (isInterstialShowing || isBannerShowing || isNativeShowing || isRewardedShowing || onLoadScreen)
        {
            Debug.Log("Not showing App Open." + isInterstialShowing + isBannerShowing + isNativeShowing + isRewardedShowing + onLoadScreen);
            yield break;
        }
        if (isShowingAppOpenAd || appOpenAd == null) yield break;

        var ad = appOpenAd;
        ad.Closed += () => OnMainLoop(() =>
        {
            Debug.Log("App Open ad dismissed.");
            AfterAppOpenAd();
        });
        ad.FailedToShow += error => OnMainLoop(() =>
        {
            Debug.Log("App Open ad failed to present with error: " + error.Message);
            AfterAppOpenAd();
        });
        ad.Opened += () => OnMainLoop(() =>
        {
            Debug.Log("App Open ad opened.");
            // Set when the SDK reports the opening, not when Show is called.
            isShowingAppOpenAd = true;
        });
        if (ad.CanShowAd()) ad.Show();
    }

    private void AfterAppOpenAd()
    {
        isShowingAppOpenAd = false;
        RequestAppOpenAd(null);
        // The old ad is released at the queue's next step, after the new request has been issued.
        OnMainLoop(() =>
        {
            if (appOpenAd == null) return;
            appOpenAd.Destroy();
            appOpenAd = null;
        });
    }
}
