using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Shows the loader's progress on the slider of its own object.</summary>
public class ProgressBar : Behaviour
{
    public Slider? slider;

    protected override void Start() => slider = GetComponent<Slider>();

    protected override void Update() => Required(slider).value = QVLoadScreen.Instance.Progress;
}
