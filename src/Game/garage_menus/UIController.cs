using System.Globalization;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// Runs the menu scene: at its first frame it fixes the frame rate, selects the car last chosen, gives the
/// player a default online name, sets up a new profile and shows the balance; its operations, bound to the
/// menu's buttons, switch screens and panels, change the balance and load scenes through the loader.
/// </summary>
public class UIController : Behaviour
{
    private static readonly HostKey<UIController> s_instance = new();

    public GameObject? bottomPanel;
    public GameObject? m_GarageScene;
    public GameObject? m_MapScene;
    public GameObject? m_ShopScene;
    /// <summary>The online lobby; inactive until opened, so the menu connects only when the player asks.</summary>
    public GameObject? m_OnlineScene;
    public Text? m_MoneyText;
    public GameObject? m_SettingsPanel;
    public GameObject? m_TOSPanel;
    public Toggle? m_PersonalizedAdsToggle;
    public GameObject? noCoinsPopup;
    /// <summary>The garage's cars: a stored selection must be one of them.</summary>
    public VehicleSelect? carousel;
    /// <summary>The screen that <see cref="Close"/> returns to.</summary>
    public GameObject? lastScreen;

    /// <summary>The menu scene's controller, set at creation.</summary>
    public static UIController instance
    {
        get => s_instance.Value.Alive()!;
        private set => s_instance.Value = value;
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        AudioListener.volume = 1f;
        AudioListener.pause = false;
    }

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        // The car last selected, not car 0: the garage starts on it and the next level spawns it.
        ProfileStore.SetInt(PlayerProfile.CarSelectedIndex, CarProfile.StoredCar(carousel.Alive()?.cars.Length ?? int.MaxValue));
        if (!ProfileStore.HasKey(PlayerProfile.MultiplayerPlayerName))
            ProfileStore.SetString(PlayerProfile.MultiplayerPlayerName, "Player" + Rng.Range(1000, 9999).ToString(CultureInfo.InvariantCulture));
        lastScreen = m_GarageScene;
        if (FirstRunSetup.IsDue()) GameInitFirstTime();
        GameInit();
    }

    /// <summary>Type 1 subtracts <paramref name="amount"/>, type 0 adds it, any other type leaves the balance; no balance test.</summary>
    public void SetMoney(int amount, int type)
    {
        int delta = type switch { 1 => -amount, 0 => amount, _ => 0 };
        ShowBalance(PlayerMoney.Add(delta));
    }

    /// <summary>Price of every car of the garage.</summary>
    public const int CarPrice = 50000;

    /// <summary>Buys the car shown in the garage: below the price only the no-coins popup shows.</summary>
    public void BuyCar()
    {
        // A car already owned is never paid for again, whatever calls this.
        if (VehicleSelect.IsBought(VehicleSelect.carIndex)) return;
        if (PlayerMoney.Balance < CarPrice)
        {
            Required(noCoinsPopup).SetActive(true);
            return;
        }
        ShowBalance(PlayerMoney.Add(-CarPrice));
        int car = VehicleSelect.carIndex;
        ProfileStore.SetInt(CarPrefKey.Of(CarPrefKey.IsCarBought, car), 1);
        var buyPanel = GameObject.Find("BuyCarPanel")
            ?? throw new MissingReferenceException("UIController.BuyCar: the scene has no object named \"BuyCarPanel\".");
        buyPanel.SetActive(false);
        VehicleSelect.Select(car);
        Required(bottomPanel).SetActive(true);
    }

    public void load_scene(string sceneName) => QVLoadScreen.Instance.LoadLevel(sceneName, false, "LoadScreen");

    /// <summary>A coin pack's purchase handler.</summary>
    public void BuyPack(int value) => SetMoney(value, 0);

    /// <summary>The map buttons then load a map scene in free roam.</summary>
    public void SetFreeRoam() => ProfileStore.SetInt(PlayerProfile.FreeRoam, 1);

    public void ShowGarageScreen()
    {
        hide_all();
        Required(m_GarageScene).SetActive(true);
        lastScreen = m_GarageScene;
    }

    public void ShowMapScreen()
    {
        hide_all();
        Required(m_MapScene).SetActive(true);
        lastScreen = m_MapScene;
    }

    /// <summary>The shop keeps <see cref="lastScreen"/>, so closing it returns to the garage or the map.</summary>
    public void ShowShopScreen()
    {
        hide_all();
        Required(m_ShopScene).SetActive(true);
    }

    /// <summary>The lobby keeps <see cref="lastScreen"/>, so closing it returns to the garage.</summary>
    public void ShowOnlineScreen()
    {
        hide_all();
        Required(m_OnlineScene).SetActive(true);
    }

    public void Close()
    {
        hide_all();
        lastScreen.Alive()?.SetActive(true);
    }

    public void hide_all()
    {
        Required(m_GarageScene).SetActive(false);
        Required(m_MapScene).SetActive(false);
        Required(m_ShopScene).SetActive(false);
        m_OnlineScene.Alive()?.SetActive(false);
    }

    public void HideShowSettingsPanel()
    {
        var settings = Required(m_SettingsPanel);
        settings.SetActive(!settings.activeSelf);
        Required(m_PersonalizedAdsToggle).isOn = ProfileStore.GetInt(PlayerProfile.PersonalizedAds) == 1;
    }

    public void HideShowAcceptTOS()
    {
        var terms = Required(m_TOSPanel);
        terms.SetActive(!terms.activeSelf);
        Required(m_SettingsPanel).SetActive(false);
    }

    public void ShowHide(GameObject target) => target.SetActive(!target.activeSelf);

    public void GoToLink(string link) => Application.OpenURL(link);

    public void ExitGame() => Application.Quit();

    /// <summary>The first-run set-up of a new profile.</summary>
    public void GameInitFirstTime() => FirstRunSetup.Run();

    public void GameInit() => ShowBalance(PlayerMoney.Balance);

    private void ShowBalance(int balance) => Required(m_MoneyText).text = balance.ToString(CultureInfo.InvariantCulture);
}
