using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// The free-roam interface: Escape toggles the exit message, its buttons toggle panels and leave through the
/// loader, and the end operation shows the end screen, switches the car's engine, ends the run's scoring and
/// has the run paid.
/// </summary>
public sealed class InRaceUIScript : Behaviour
{
    public GameObject? m_ExitMessage;
    public GameObject? m_EndScene;

    protected override void Start() => Required(m_EndScene).SetActive(false);

    protected override void Update()
    {
        // The back key, unless a dialog or screen above the run took this press.
        if (BackKey.Take())
        {
            var message = Required(m_ExitMessage);
            message.SetActive(!message.activeSelf);
        }
    }

    public void ToggleObject(GameObject gm) => gm.SetActive(!gm.activeSelf);

    public void LoadScene(string sceneName) => QVLoadScreen.Instance.LoadLevel(sceneName, false, SceneChange.LoadingScene);

    public void ShowEnd() => ShowEndScreen();

    /// <summary>Pays on every call; the end screen covers the buttons that lead here, so a run pays once.</summary>
    public void ShowEndScreen()
    {
        Required(m_EndScene).SetActive(true);
        var player = GameObject.FindWithTag("Player")
            ?? throw new InvalidOperationException("InRaceUIScript: no object tagged \"Player\" to switch the engine of.");
        var car = player.GetComponent<Vehicle>()
            ?? throw new InvalidOperationException($"InRaceUIScript: '{player.name}' tagged \"Player\" is not a car.");
        car.ToggleEngine();
        // The engine button shows the switch it did not make.
        VehiclePhysics.Hud?.RefreshButtons();
        var keeper = GameObject.Find(ScoreCreator.ScoreControllerName)
            ?? throw new InvalidOperationException($"InRaceUIScript: no active \"{ScoreCreator.ScoreControllerName}\" to pay the run.");
        var score = keeper.GetComponent<ScoreCreator>()
            ?? throw new InvalidOperationException($"InRaceUIScript: \"{ScoreCreator.ScoreControllerName}\" has no ScoreCreator.");
        score.EndRun();
        score.AddMoney();
    }
}
