namespace Countersteer.Engine;

/// <summary>
/// Gives each press of the back key (Escape) to exactly one taker, topmost first: a text edit ends, then a
/// modal layer (the purchase dialog) takes it, then the most recently shown <see cref="BackKeyTarget"/> presses
/// its button. Whatever is left can be taken once through <see cref="BackKey.Take"/> by a scene's own rules.
/// </summary>
public sealed class BackKeyRouter
{
    private readonly EngineHost _host;
    private readonly List<BackKeyTarget> _targets = new();
    private readonly List<(int order, Func<bool> handle)> _modals = new();
    private int _frame = -1;
    private bool _taken;

    internal BackKeyRouter(EngineHost host) => _host = host;

    /// <summary>True when the back key went down this frame and nothing has taken it yet.</summary>
    public bool Pending => _host.InputState.GetKeyDown(KeyCode.Escape) && !TakenThisFrame;

    private bool TakenThisFrame => _frame == _host.Time.frameCount && _taken;

    /// <summary>Takes this frame's press; true only for the first taker.</summary>
    public bool Take()
    {
        if (!Pending) return false;
        _frame = _host.Time.frameCount;
        _taken = true;
        return true;
    }

    /// <summary>
    /// A layer drawn over everything (a dialog of a package) that may take the press before any screen:
    /// <paramref name="handle"/> returns true when it used it. Lower orders are asked first.
    /// </summary>
    public void AddModal(int order, Func<bool> handle)
    {
        int i = 0;
        while (i < _modals.Count && _modals[i].order <= order) i++;
        _modals.Insert(i, (order, handle));
    }

    internal void Push(BackKeyTarget target)
    {
        _targets.Remove(target);
        _targets.Add(target);
    }

    internal void Remove(BackKeyTarget target) => _targets.Remove(target);

    /// <summary>The target a press would go to now, or null.</summary>
    public BackKeyTarget? Top
    {
        get
        {
            for (int i = _targets.Count - 1; i >= 0; i--)
                if (_targets[i] && _targets[i].isActiveAndEnabled) return _targets[i];
            return null;
        }
    }

    /// <summary>Runs after the event system's pointer and text handling, before any Update.</summary>
    internal void Route()
    {
        if (!Pending) return;
        for (int i = 0; i < _modals.Count; i++)
        {
            bool used;
            try
            {
                used = _modals[i].handle();
            }
            catch (Exception e)
            {
                _host.ReportException(e, "back key handler");
                used = true;
            }
            if (used)
            {
                Take();
                return;
            }
        }
        var top = Top;
        if (top is not null && top.Press()) Take();
    }
}
