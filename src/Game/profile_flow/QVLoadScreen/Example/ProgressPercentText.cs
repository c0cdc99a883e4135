using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Shows the loader's progress as a percentage on the text of its own object.</summary>
public class ProgressPercentText : Behaviour
{
    private Text? _text;
    private int _shown = -1;

    protected override void Start() => _text = GetComponent<Text>();

    protected override void Update()
    {
        int progress = QVLoadScreen.Instance.Progress;
        if (progress == _shown) return;
        _shown = progress;
        Required(_text).SetText($"{progress}%");
    }
}
