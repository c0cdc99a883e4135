/*
 * Subscribes to the shared loader's additive events on each request, and copies its progress to
 * the slider every frame.
 */
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Loader demo: adds "AddictiveScene" with a progress slider shown only while it loads.</summary>
public class ExampleAddictive : Behaviour
{
    public Slider? slider;

    protected override void Start()
    {
        slider = GetComponent<Slider>();
        // The slider sits on this same object, so hiding it also stops Update until the start
        // event shows it again.
        Required(slider).gameObject.SetActive(false);
    }

    public void LoadAsync()
    {
        var loader = QVLoadScreen.Instance;
        loader.OnStartLoadEventAddictive += () => Required(slider).gameObject.SetActive(true);
        loader.OnEndLoadEventAddictive += () => Required(slider).gameObject.SetActive(false);
        loader.LoadLevelAddictive("AddictiveScene");
    }

    protected override void Update() => Required(slider).value = QVLoadScreen.Instance.Progress;
}
