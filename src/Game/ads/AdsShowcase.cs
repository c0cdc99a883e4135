using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The advertising showcase scenes' driver: shows one format, once, as soon as it has loaded (the banner and the
/// inspector once the settings have been read); the rewarded one logs its outcome.
/// </summary>
public sealed class AdsShowcase : Behaviour
{
    public enum Format { Interstitial, Rewarded, Banner, AppOpen, Inspector }

    public Format format;
    private bool _done;

    protected override void Update()
    {
        if (_done) return;
        var ads = AdsManager.Instance;
        switch (format)
        {
            case Format.Interstitial when ads.IsInterstitialLoaded():
                ads.ShowInterstitial(() => Debug.Log("Showcase: interstitial closed"));
                _done = true;
                break;
            case Format.Rewarded when ads.CanShowRewardAd():
                ads.ShowRewarded(earned => Debug.Log("Showcase: reward earned " + earned));
                _done = true;
                break;
            case Format.Banner when ads.HasAdSettings():
                ads.RequestBannerTop();
                _done = true;
                break;
            case Format.AppOpen when ads.IsAppOpenAdAvailable():
                ads.ShowAppOpenAdIfAvailable();
                _done = true;
                break;
            case Format.Inspector when ads.HasAdSettings():
                ads.OpenAdInspector();
                _done = true;
                break;
        }
    }
}
