/*
 * Garage creates a host, lets the test write profile values and loads the menu scene; tests then
 * press buttons by path and compare labels, visible screens and stored values. The profile has to
 * be written before the load, because the menu reads it and sets up a new one while starting. Most
 * money checks start from the 5000 that a new profile receives. Delayed rewards are followed by
 * running game time forward, and purchases by pressing the buttons of the store's dialog. The last
 * tests leave the garage for the loader demo scene and for a pulsing text built in code.
 */
using System.Text.RegularExpressions;

namespace Countersteer.Game.Tests;

/// <summary>The menu scene "Garage" from the game's content, driven through its buttons.</summary>
public class MainMenuTests
{
    private const string Money = "Canvas/Top Bar/Money/Amount";

    private static EngineHost Garage(Action? profile = null)
    {
        var host = MenuHost.Create();
        // Between host and scene on purpose: the values go into the new host's profile and are
        // there when the menu starts.
        profile?.Invoke();
        host.LoadScene("Garage");
        host.Step();
        return host;
    }

    private static string Label(EngineHost host, string path = Money) => host.FindByPath(path)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Uses activeInHierarchy, so an element that is active itself still counts as hidden while a
    /// parent is off.
    /// </summary>
    private static bool Shown(EngineHost host, string path) => host.FindByPath(path)!.activeInHierarchy;

    [Fact]
    public void TheFirstStartOfANewProfileSetsItUpAndShowsFiveThousand()
    {
        using var host = Garage();
        Assert.Equal("5000", Label(host));
        Assert.Equal(5000, ProfileStore.GetInt("money"));
        // The stored 4 marks the profile as set up; a profile that already holds it keeps its
        // values, as a later test shows.
        Assert.Equal(4, ProfileStore.GetInt("FirstRun"));
        Assert.Equal(1, ProfileStore.GetInt("is_car_bought_0"));
        Assert.Equal(1, ProfileStore.GetInt("locked_wheels_0"));
        Assert.Equal(Color.white, ColorPrefString.Read("car_color_9"));
        Assert.Equal(0.2f, ProfileStore.GetFloat("rear_suspension_9"));
        var nick = ProfileStore.GetString("MultiplayerPlayerName");
        Assert.Matches(new Regex("^Player[0-9]{4}$"), nick);
        // "Player" has six characters, so nick[6..] is the number alone, for example 4821 from
        // "Player4821"; both bounds of the range are allowed.
        Assert.InRange(int.Parse(nick[6..]), 1000, 9998);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));

        Assert.True(Shown(host, "Canvas/Garage Screen"));
        Assert.False(Shown(host, "Canvas/Map Screen"));
        Assert.False(Shown(host, "Canvas/Shop Screen"));
    }

    [Fact]
    public void TheMenuTurnsTheSoundBackOnEachTimeItIsEnabled()
    {
        // Pause and volume are spoilt before the scene loads, so the normal values afterwards must
        // have been set by the menu.
        using var host = Garage(() =>
        {
            AudioListener.pause = true;
            AudioListener.volume = 0.25f;
        });
        Assert.False(AudioListener.pause);
        Assert.Equal(1f, AudioListener.volume);

        var menu = host.FindByPath("Menu")!;
        // Switching the object off and on enables it again without a new scene load, which shows
        // that the reset is not tied to the first start.
        menu.SetActive(false);
        AudioListener.pause = true;
        AudioListener.volume = 0f;
        menu.SetActive(true);
        Assert.False(AudioListener.pause);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void AnExistingProfileKeepsItsBalanceNameAndCarsAndDrivesTheCarLastSelectedInTheGarage()
    {
        using var host = Garage(() =>
        {
            // With this value the first-run setup is skipped, so its defaults must not overwrite
            // the keys below.
            ProfileStore.SetInt("FirstRun", 4);
            ProfileStore.SetInt("money", 120);
            ProfileStore.SetInt("car_selected_index", 3);
            ProfileStore.SetInt("slected_car_id", 1);
            ProfileStore.SetString("MultiplayerPlayerName", "Drifter");
        });
        Assert.Equal("120", Label(host));
        // The stored index 3 is replaced by the 1 held under "slected_car_id", the key that wins
        // when the menu starts.
        Assert.Equal(1, ProfileStore.GetInt("car_selected_index"));
        Assert.Equal("Drifter", ProfileStore.GetString("MultiplayerPlayerName"));
        // The setup writes these keys for a new profile, so their absence proves that it did not
        // run.
        Assert.False(ProfileStore.HasKey("car_color_0"));
        Assert.False(ProfileStore.HasKey("is_car_bought_0"));
    }

    /// <summary>
    /// From 300 with an amount of 500, type 1 gives -200, as the balance is not held at zero, and
    /// type 0 gives 800; other types leave 300.
    /// </summary>
    [Theory]
    [InlineData(1, -200)]
    [InlineData(0, 800)]
    [InlineData(2, 300)]
    [InlineData(-1, 300)]
    public void SetMoneySubtractsForTypeOneAddsForTypeZeroAndOtherwiseOnlyRefreshes(int type, int expected)
    {
        using var host = Garage(() => ProfileStore.SetInt("money", 300));
        // A wrong text is put in first, so the label check also proves a refresh when the balance
        // does not change.
        host.FindByPath(Money)!.GetComponent<Text>()!.text = "stale";
        UIController.instance.SetMoney(500, type);
        Assert.Equal(expected, ProfileStore.GetInt("money"));
        Assert.Equal(expected.ToString(), Label(host));
    }

    [Theory]
    [InlineData(false, "Canvas/Garage Screen")]
    [InlineData(true, "Canvas/Map Screen")]
    public void TheShopClosesBackToTheScreenShownBeforeIt(bool fromMap, string expected)
    {
        using var host = Garage();
        // The shop is opened from the top bar, which is within reach from both screens, so only
        // the screen shown before it differs.
        if (fromMap) host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Career");
        host.Ui().Click("Canvas/Top Bar/Money/Add");
        Assert.True(Shown(host, "Canvas/Shop Screen"));
        Assert.False(Shown(host, expected));

        host.Ui().Click("Canvas/Shop Screen/Back");
        Assert.True(Shown(host, expected));
        Assert.False(Shown(host, "Canvas/Shop Screen"));
        Assert.Equal(fromMap, Shown(host, "Canvas/Map Screen"));
        Assert.Equal(!fromMap, Shown(host, "Canvas/Garage Screen"));
    }

    /// <summary>
    /// Only a stored 1 turns the switch on; a missing key and a stored 2 both leave it off.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheSettingsPanelShowsThePersonalisedAdvertisingSwitchFromTheProfile(int? stored, bool on)
    {
        using var host = Garage(() => { if (stored is { } v) ProfileStore.SetInt("personalized_ads", v); });
        var toggle = host.FindByPath("Canvas/Settings Panel/Window/Personalised Ads")!.GetComponent<Toggle>()!;
        // Set to the opposite first, so the right state afterwards can only come from opening the
        // panel.
        toggle.isOn = !on;
        host.Ui().Click("Canvas/Top Bar/Settings");
        Assert.True(Shown(host, "Canvas/Settings Panel"));
        Assert.Equal(on, toggle.isOn);

        host.Ui().Click("Canvas/Settings Panel/Window/Terms");
        Assert.True(Shown(host, "Canvas/Terms Panel"));
        Assert.False(Shown(host, "Canvas/Settings Panel"));
        host.Ui().Click("Canvas/Terms Panel/Window/Close");
        Assert.False(Shown(host, "Canvas/Terms Panel"));
    }

    [Fact]
    public void EachRatingPressPaysTenThousandFourSecondsLater()
    {
        using var host = Garage();
        host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Shop");
        host.Ui().Click("Canvas/Shop Screen/Rating Reward");
        // The opened address is turned into its web form before the comparison, and the one-item
        // array also shows that it was opened once.
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.countersteer.game" },
            ((RecordingUrlOpener)host.Application.UrlOpener).Opened.Select(UrlPolicy.StoreLinkToWeb));
        Assert.False(Shown(host, "Canvas/Shop Screen/Rating Reward"));
        Assert.False(host.FindByPath("Canvas/Garage Screen/Offers/Rating")!.activeSelf);
        // The reward is marked as taken at once, before the coins arrive.
        Assert.Equal(1, ProfileStore.GetInt("show_rating"));
        host.RunSeconds(1f);
        // The button is hidden by now, so the second press is made by calling its method, one
        // second after the first.
        UIController.instance.GetComponent<SocialStarRewarder>()!.RewardRating();

        // The first reward is due at 4 seconds and the second at 5. The checks fall at 3.9 (5000),
        // 4.1 (15000) and 5.1 (25000), so each press keeps its own timer.
        host.RunSeconds(2.9f);
        Assert.Equal(5000, ProfileStore.GetInt("money"));
        host.RunSeconds(0.2f);
        Assert.Equal(15000, ProfileStore.GetInt("money"));
        Assert.Equal("15000", Label(host));
        host.RunSeconds(1f);
        Assert.Equal(25000, ProfileStore.GetInt("money"));
        Assert.Equal("25000", Label(host));
    }

    /// <summary>
    /// A stored 1 means that the reward was taken and hides its card; the heading goes only when
    /// both are taken.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, true, true)]
    [InlineData(0, 1, true, false, true)]
    [InlineData(1, 1, false, false, false)]
    public void ATakenRewardStaysHiddenAtLaterVisitsAndTheColumnClosesUp(int social, int rating, bool socialShown, bool ratingShown, bool headingShown)
    {
        using var host = Garage(() =>
        {
            ProfileStore.SetInt("show_social", social);
            ProfileStore.SetInt("show_rating", rating);
        });
        Assert.Equal(socialShown, Shown(host, "Canvas/Garage Screen/Offers/Social"));
        Assert.Equal(ratingShown, Shown(host, "Canvas/Garage Screen/Offers/Rating"));
        Assert.Equal(headingShown, Shown(host, "Canvas/Garage Screen/Offers"));
        // The card left takes the first place under the heading.
        var first = host.FindByPath(socialShown ? "Canvas/Garage Screen/Offers/Social" : "Canvas/Garage Screen/Offers/Rating")!;
        // Screen y grows upwards here, so the gap is the heading's lower edge minus the card's
        // upper edge; up to 20 pixels means no hole is left where the other card was.
        var heading = host.FindByPath("Canvas/Garage Screen/Offers/Heading")!.GetComponent<RectTransform>()!;
        if (headingShown)
            Assert.InRange(heading.screenRect.yMin - first.GetComponent<RectTransform>()!.screenRect.yMax, 0f, 20f);

        host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Shop");
        Assert.Equal(socialShown, Shown(host, "Canvas/Shop Screen/Social Reward"));
        Assert.Equal(ratingShown, Shown(host, "Canvas/Shop Screen/Rating Reward"));
        Assert.Equal(headingShown, Shown(host, "Canvas/Shop Screen/Free Coins Heading"));
    }

    [Fact]
    public void AScheduledRewardIsLostWhenTheMenuIsLeftFirst()
    {
        using var host = Garage();
        host.Scenes.Register("Elsewhere", _ => new GameObject("nothing"));
        // The flag is stored at once but the payment waits on a menu object, which goes away with
        // the scene.
        UIController.instance.GetComponent<SocialStarRewarder>()!.RewardSocial();
        host.LoadScene("Elsewhere");
        // Five seconds are more than the four-second delay, so a payment still pending would have
        // shown up.
        host.RunSeconds(5f);
        Assert.Equal(5000, ProfileStore.GetInt("money"));
        Assert.Equal(1, ProfileStore.GetInt("show_social"));
    }

    /// <summary>
    /// With the starting 5000, the packs add 10000, 30000 and 75000.
    /// </summary>
    [Theory]
    [InlineData("Small Pack", 15000)]
    [InlineData("Medium Pack", 35000)]
    [InlineData("Large Pack", 80000)]
    public void ABoughtCoinPackAddsItsCoinsAndACancelledOneNothing(string pack, int after)
    {
        using var host = Garage();
        var store = StoreService.Of(host);
        host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Shop");
        host.Ui().Click($"Canvas/Shop Screen/Packs/{pack}");
        // The cancelled purchase comes first, so the final balance also shows that cancelling left
        // nothing to be paid later and did not stop a new purchase.
        store.OpenDialog!.Press(PurchaseDialog.CancelButton);
        Assert.Equal(5000, ProfileStore.GetInt("money"));

        host.Ui().Click($"Canvas/Shop Screen/Packs/{pack}");
        store.OpenDialog!.Press(PurchaseDialog.BuyButton);
        Assert.Equal(after, ProfileStore.GetInt("money"));
        Assert.Equal(after.ToString(), Label(host));
    }

    [Fact]
    public void TheNoAdvertisingItemStoresZeroUnderNoAds()
    {
        using var host = Garage();
        host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Shop");
        Assert.Equal("$1.99", Label(host, "Canvas/Shop Screen/Packs/No Ads/Price Pill/Price"));
        host.Ui().Click("Canvas/Shop Screen/Packs/No Ads");
        StoreService.Of(host).OpenDialog!.Press(PurchaseDialog.BuyButton);
        // The stored value is 0, so the key's presence is what shows the purchase was recorded;
        // the coins stay as they were.
        Assert.True(ProfileStore.HasKey("no_ads"));
        Assert.Equal(0, ProfileStore.GetInt("no_ads"));
        Assert.Equal(5000, ProfileStore.GetInt("money"));
    }

    [Fact]
    public void TheLoaderDemosLiveInTheirOwnSceneAndTheirButtonShowsThePanelFirstAndHidesItNext()
    {
        // The block disposes of the garage host before the second host is created, so the two do
        // not overlap.
        using (var garage = Garage())
        {
            Assert.Null(garage.FindByPath("Canvas/Garage Screen/Developer"));
            Assert.Null(garage.FindByPath("Canvas/Developer Panel"));
        }
        using var host = MenuHost.Create();
        host.LoadScene("LoaderDemos");
        host.Step();
        host.Ui().Click("Canvas/Developer");
        Assert.True(Shown(host, "Canvas/Developer Panel"));
        host.Step();
        // Opening the panel shows the panel itself, while its progress display stays hidden until
        // a demo uses it.
        Assert.False(Shown(host, "Canvas/Developer Panel/Additive Progress"));
        host.Ui().Click("Canvas/Developer");
        Assert.False(Shown(host, "Canvas/Developer Panel"));
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void GrowAndShrinkReachesTwoOnTheFiftyFirstStepAndHalfSeventySixStepsLater()
    {
        using var host = GameHost.Create();
        var pulse = new GameObject("Pulse");
        pulse.AddComponent<Text>();
        var g = pulse.AddComponent<GrowAndShrink>();
        // The first step runs at creation, then one at the end of every frame.
        var ratios = new List<float> { g.currentRatio };
        for (int i = 0; i < 140; i++)
        {
            host.Step();
            ratios.Add(g.currentRatio);
        }
        // The neighbouring entries are checked too, so each limit is hit exactly on its step, not
        // earlier, and the ratio turns upwards again right after 0.5.
        Assert.True(ratios[49] < 2f);
        Assert.Equal(2f, ratios[50]);
        Assert.True(ratios[125] > 0.5f);
        Assert.Equal(0.5f, ratios[126]);
        Assert.True(ratios[127] > 0.5f);
        Assert.Equal(ratios[^1], pulse.transform.localScale.Y);
    }
}
