using Countersteer.Engine;

namespace Countersteer.App;

/// <summary>
/// The --click presses: after the start scene has run a moment, the buttons at the given object paths are
/// pressed one at a time, a quarter second apart, so a screenshot can show a screen the player reaches by
/// pressing. A path that names no active, interactable button is an error line and is skipped.
/// </summary>
internal sealed class ScriptedClicks
{
    public const float Interval = 0.25f;

    private readonly Queue<string> _paths;
    private double _next = Interval;

    public ScriptedClicks(IEnumerable<string> paths) => _paths = new Queue<string>(paths);

    /// <summary>Presses the next button when its time has come (after a frame).</summary>
    public void AfterFrame(EngineHost host)
    {
        if (_paths.Count == 0 || host.Time.unscaledTimeAsDouble < _next) return;
        _next = host.Time.unscaledTimeAsDouble + Interval;
        var path = _paths.Dequeue();
        var button = host.FindByPath(path)?.GetComponent<Button>();
        if (button is null || !button.isActiveAndEnabled || !button.IsInteractable())
        {
            host.Log.Error($"--click: no active, interactable button at '{path}'.");
            return;
        }
        host.Log.Info($"--click: pressing '{path}'.");
        host.MakeCurrent();
        button.onClick.Invoke();
    }
}
