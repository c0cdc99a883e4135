using Countersteer.Engine;
using Morvane.OrbitCamera;

namespace Countersteer.Game;

/// <summary>
/// Opens and closes the garage's tuning panels and sends the orbit camera to each panel's view point; a panel
/// fades in once the camera has arrived.
/// </summary>
public class CustomizationScript : Behaviour
{
    public GameObject? suspensionPanel;
    public GameObject? rimsPanel;
    public GameObject? paintPanel;
    /// <summary>The paint picker's object, shown again when the camera reaches the paint view.</summary>
    public GameObject? paintGUI;
    public GameObject? carSelectionArrows;
    public GameObject? bottomPanel;
    public GameObject? backButton;
    /// <summary>Further parts of the showroom (the offers) that make way for a tuning panel, as the arrows do.</summary>
    public GameObject?[] showroomOnly = Array.Empty<GameObject?>();
    public zt_CameraOrbit? cameraOrbit;
    public zt_OrbitTargetPlaceholder? cameraTargetWheels;
    public zt_OrbitTargetPlaceholder? cameraTargetPaint;
    public zt_OrbitTargetPlaceholder? cameraTargetSuspension;
    public zt_OrbitTargetPlaceholder? cameraTargetDefault;

    public void ShowSuspension() => ShowPanel(Required(suspensionPanel), Required(cameraTargetSuspension), null);

    public void ShowRims() => ShowPanel(Required(rimsPanel), Required(cameraTargetWheels), null);

    public void ShowPaint()
    {
        var gui = Required(paintGUI);
        ShowPanel(Required(paintPanel), Required(cameraTargetPaint), gui, hideFirst: gui);
    }

    public void GoBack()
    {
        HidePanels();
        Required(carSelectionArrows).SetActive(true);
        Required(bottomPanel).SetActive(true);
        Required(backButton).SetActive(false);
        ShowShowroom(true);
        Required(cameraOrbit).SetCameraPositionAndRotationSmooth(Required(cameraTargetDefault), null, null);
    }

    /// <summary>True while a tuning panel is open (the back button shows).</summary>
    public bool isTuning => backButton.Alive()?.activeSelf == true;

    private void ShowPanel(GameObject panel, zt_OrbitTargetPlaceholder view, GameObject? showAtEnd, GameObject? hideFirst = null)
    {
        HidePanels();
        Required(carSelectionArrows).SetActive(false);
        Required(bottomPanel).SetActive(false);
        Required(backButton).SetActive(true);
        ShowShowroom(false);
        var group = panel.GetComponent<CanvasGroup>()
            ?? throw new MissingReferenceException($"CustomizationScript on '{gameObject.path}': panel '{panel.path}' has no CanvasGroup.");
        group.alpha = 0f;
        panel.SetActive(true);
        hideFirst?.SetActive(false);
        Required(cameraOrbit).SetCameraPositionAndRotationSmooth(view, group, showAtEnd);
    }

    private readonly List<GameObject> _madeWay = new();

    /// <summary>Hides the showroom's parts that are shown, and brings back only those.</summary>
    private void ShowShowroom(bool on)
    {
        if (on)
        {
            foreach (var part in _madeWay) part.Alive()?.SetActive(true);
            _madeWay.Clear();
            return;
        }
        foreach (var part in showroomOnly)
        {
            if (part.Alive() is not { activeSelf: true } shown) continue;
            shown.SetActive(false);
            _madeWay.Add(shown);
        }
    }

    private void HidePanels()
    {
        Required(suspensionPanel).SetActive(false);
        Required(rimsPanel).SetActive(false);
        Required(paintPanel).SetActive(false);
    }
}
