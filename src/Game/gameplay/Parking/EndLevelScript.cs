using System.Collections;
using System.Globalization;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// Runs a parking level from the HUD canvas "TorvelCanvas": the 3-second countdown once a wheel is in the
/// spot, the win and its payout of 1000, the lives and their bar, the continue offer when they run out, the
/// fail, the pause, and the operations of the end, fail, pause and continue screens.
/// </summary>
public sealed class EndLevelScript : Behaviour
{
    public const string CanvasName = "TorvelCanvas";
    public const string ParkingScene = "OpenCityParking";
    public const int WinMoney = 1000;

    public GameObject? countingScreen;
    public Text? countScreenText;
    public GameObject? endScreen;
    public GameObject? failScreen;
    public Image? lifeFiller;
    /// <summary>The continue offer (a <see cref="ContinuePlaying"/> panel), shown when the last life goes.</summary>
    public GameObject? refill;
    /// <summary>The win screen's line under its title: a clean stop, or how many hits it took.</summary>
    public Text? endDetail;

    [RuntimeOnly] public bool isCounting;
    [RuntimeOnly] public int count = 3;
    [RuntimeOnly] public bool isEnded;
    [RuntimeOnly] public int lifes = 3;

    /// <summary>Set by <see cref="LevelFail"/>; a refill that completes later changes nothing.</summary>
    [RuntimeOnly] public bool isFailed;
    /// <summary>The continue offer has come up in this run; it comes once, so running out again fails at once.</summary>
    [RuntimeOnly] public bool continueOffered;
    /// <summary>Obstacle hits in this run, refills or not.</summary>
    [RuntimeOnly] public int hits;

    private bool _watchingRefillAd;

    /// <summary>Starts the end countdown unless one is running or the level is won.</summary>
    public void ResetCount()
    {
        if (isCounting || isEnded) return;
        ResetStats();
        StartCoroutine(StartCount());
        Required(countingScreen).SetActive(true);
    }

    public void ResetStats()
    {
        Required(countingScreen).SetActive(false);
        count = 3;
    }

    /// <summary>Counts down in game time; nothing stops it once started. The digit is first written after a second.</summary>
    public IEnumerator StartCount()
    {
        isCounting = true;
        while (isCounting && count > 0)
        {
            yield return new WaitForSeconds(1f);
            count -= 1;
            Required(countScreenText).text = count.ToString(CultureInfo.InvariantCulture);
        }
        if (count == 0) EndLevel();
        isCounting = false;
    }

    /// <summary>
    /// The win: the next level's flags, "city_map", 1000 money, the end screen. An open continue offer closes,
    /// so its countdown cannot fail a level already won.
    /// </summary>
    public void EndLevel()
    {
        isEnded = true;
        if (refill.Alive() is { } offer) offer.SetActive(false);
        int level = ProfileStore.GetInt(PlayerProfile.CurrentSelectedLevel);
        ProfileStore.SetInt(ParkingLevelKey.Of(level + 1), 1);
        ProfileStore.SetInt(PlayerProfile.CityMap, 1);
        PlayerMoney.Add(WinMoney);
        if (endDetail.Alive() is { } detail) detail.text = WinDetail(hits);
        Required(endScreen).SetActive(true);
        Required(countingScreen).SetActive(false);
        // Last, so the grid shows the next level open when the level was started from the map's parking card.
        if (CareerManager.Instance.Alive() is { } career && career.IsParkingWorld(career.CurrentWorldId))
            career.SetLevelLockedState(level + 1, 1);
    }

    /// <summary>
    /// One life less. Losing the last one before the win brings up the continue offer the first time in a run,
    /// and fails the level at once after that.
    /// </summary>
    public void WallHit()
    {
        lifes -= 1;
        hits += 1;
        Required(lifeFiller).fillAmount = lifes * 0.33f;
        if (lifes != 0 || isEnded || isFailed) return;
        if (continueOffered)
        {
            LevelFail();
            return;
        }
        continueOffered = true;
        Required(refill).SetActive(true);
    }

    /// <summary>What the win screen says of the drive in.</summary>
    public static string WinDetail(int hits) => hits switch
    {
        0 => "A clean stop in the bay",
        1 => "Parked, after 1 hit",
        _ => "Parked, after " + hits.ToString(CultureInfo.InvariantCulture) + " hits",
    };

    public void LevelFail()
    {
        isFailed = true;
        Required(failScreen).SetActive(true);
        AudioListener.pause = true;
        Time.timeScale = 0f;
    }

    public void Pause()
    {
        AudioListener.pause = true;
        Time.timeScale = 0f;
    }

    public void ResumePause()
    {
        AudioListener.pause = false;
        Time.timeScale = 1f;
    }

    public void RestartLevel() => SceneChange.Load(ParkingScene);

    public void NextLevel()
    {
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, ProfileStore.GetInt(PlayerProfile.CurrentSelectedLevel) + 1);
        SceneChange.Load(ParkingScene);
    }

    public void GoGarage() => SceneChange.Load(SceneChange.Garage);

    public void LoadURL(string url) => Application.OpenURL(url);

    /// <summary>A completed refill resumes play with three lives; after the fail or the win it changes nothing.</summary>
    public void RewardedEndForRefill(bool completed)
    {
        _watchingRefillAd = false;
        if (!completed || isFailed || isEnded) return;
        AudioListener.pause = false;
        Time.timeScale = 1f;
        Required(refill).SetActive(false);
        lifes = 3;
        Required(lifeFiller).fillAmount = 1f;
    }

    /// <summary>
    /// Shows the rewarded advertisement for three lives, with game time stopped while it shows. Leaving it
    /// early brings no completion, so the countdown then goes on where it stood.
    /// </summary>
    public void StartRewardedForRefill()
    {
        var ads = AdsManager.Instance;
        if (_watchingRefillAd || !ads.CanShowRewardAd()) return;
        _watchingRefillAd = true;
        AudioListener.pause = true;
        Time.timeScale = 0f;
        ads.ShowRewarded(RewardedEndForRefill);
        StartCoroutine(ResumeWhenAdLeftEarly(ads));
    }

    public void ShowContinue() { }

    private IEnumerator ResumeWhenAdLeftEarly(AdsManager ads)
    {
        // The show opens a frame or more after the request; wait for it, then for it to close.
        int framesToOpen = 120;
        while (_watchingRefillAd && !ads.isRewardedShowing && framesToOpen-- > 0) yield return null;
        while (_watchingRefillAd && ads.isRewardedShowing) yield return null;
        // The reward arrives on the main loop soon after the close; give it a few frames.
        for (int i = 0; i < 10 && _watchingRefillAd; i++) yield return null;
        if (!_watchingRefillAd) yield break;
        _watchingRefillAd = false;
        if (isFailed || isEnded) yield break;
        AudioListener.pause = false;
        Time.timeScale = 1f;
    }
}
