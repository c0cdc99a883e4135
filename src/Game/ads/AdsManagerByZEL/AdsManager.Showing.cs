using System.Collections;
using System.Globalization;
using Countersteer.AdsSdk;
using Countersteer.Engine;

namespace Countersteer.Game;

// The showing side: the queries other parts of the game ask, the interstitial and rewarded shows, the banner
// and native controls, the ad inspector and the stored consent flag.
public sealed partial class AdsManager
{
    private Action<AdError?>? adInspectorClosed;

    /// <summary>An interstitial is held and the SDK says it can be shown.</summary>
    public bool IsInterstitialLoaded() => interstitialAd != null && interstitialAd.CanShowAd();

    /// <summary>An interstitial is held (whether it can still be shown is not asked).</summary>
    public bool CanShowInterstitialAd() => interstitialAd != null;

    public void ShowInterstitial(Action? action)
    {
        if (interstitialAd != null && interstitialAd.CanShowAd())
        {
            interstitialAd.Opened += () => OnMainLoop(() => isInterstialShowing = true);
            interstitialAd.Closed += () => OnMainLoop(() =>
            {
                action?.Invoke();
                RequestInterstitialAd(null);
                isInterstialShowing = false;
            });
            interstitialAd.FailedToShow += error => OnMainLoop(() =>
            {
                Debug.LogError("Interstitial ad failed to open full screen content with error : " + error);
                RequestInterstitialAd(null);
            });
            interstitialAd.Show();
            return;
        }
        action?.Invoke();
    }

    /// <summary>
    /// Shows a ready interstitial and waits while one is on screen. The first check comes in the same step as
    /// the show request, so the routine normally ends at once while the advertisement opens.
    /// </summary>
    public IEnumerator ShowInterstitialRoutine(Action? onCloseOrFailCallback)
    {
        StopAllCoroutines();
        ShowInterstitial(onCloseOrFailCallback);
        while (isInterstialShowing) yield return null;
    }

    /// <summary>A rewarded advertisement is held and the SDK says it can be shown.</summary>
    public bool CanShowRewardAd() => rewardedAd != null && rewardedAd.CanShowAd();

    /// <summary>
    /// Shows the rewarded advertisement; <paramref name="action"/> gets true when the reward is earned, false at
    /// once when none is ready, and is not called when the player leaves early or the show fails.
    /// </summary>
    public void ShowRewarded(Action<bool> action)
    {
        if (rewardedAd != null && rewardedAd.CanShowAd())
        {
            rewardedAd.Show(reward => OnMainLoop(() =>
            {
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad rewarded the user. Type: {0}, amount: {1}.",
                    reward.Type, reward.Amount));
                action?.Invoke(true);
            }));
            return;
        }
        action?.Invoke(false);
    }

    public void RequestBannerTop() => RequestBannerAd(null);

    public void DestroyBannerTop()
    {
        isBannerShowing = false;
        if (bannerView != null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
    }

    public void DestroyNativeAd()
    {
        if (nativeAd != null)
        {
            nativeAd.Destroy();
            nativeAd = null;
        }
        isNativeAdLoading = false;
        isNativeShowing = false;
        isNativeAdReady = false;
    }

    public bool IsNativeAdReady() => isNativeAdReady && nativeAd != null;

    public bool IsNativeAdLoading() => isNativeAdLoading;

    /// <summary>An app-open advertisement is held and can be shown.</summary>
    public bool IsAppOpenAdAvailable() => appOpenAd != null && appOpenAd.CanShowAd();

    /// <summary>The advertising settings have been loaded (by the first preload), so requests have floors to try.</summary>
    public bool HasAdSettings() => adsSettings != null;

    public void OpenAdInspector()
    {
        adInspectorClosed ??= error => OnMainLoop(() => Debug.LogError("Error opening ad inspector"));
        AdNetwork.OpenAdInspector(adInspectorClosed);
    }

    public void SetUserConsent(bool value) => ProfileStore.SetInt(PlayerProfile.UserConsent, value ? 1 : 0);

    public bool UserConsentWasSet() =>
        ProfileStore.HasKey(PlayerProfile.UserConsent) && ProfileStore.GetInt(PlayerProfile.UserConsent) == 1;

    // Read by tests and by the app-open side.
    internal InterstitialAd? HeldInterstitial => interstitialAd;
    internal RewardedAd? HeldRewarded => rewardedAd;
    internal AppOpenAd? HeldAppOpenAd => appOpenAd;
    internal BannerView? HeldBannerView => bannerView;
    internal NativeAdLoader? HeldNativeAdLoader => nativeAdLoader;
    internal ZELAdsSettingsSO? Settings => adsSettings;
    internal IReadOnlyList<ZELAdsSettingsSO.PlatformOption.Floor> InterstitialFloors => interstitialWaterfall.Floors;
}
