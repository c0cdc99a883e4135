namespace Countersteer.Engine;

/// <summary>
/// The GUI pass of one host: the GUI colours and depth of the running OnGUI call and the draw commands of this
/// frame, recorded during the repaint event in call order. The backend draws them after the UI.
/// </summary>
public sealed class GuiState : IEngineService
{
    internal static readonly Color DefaultBoxColor = new(0f, 0f, 0f, 0.5f);
    private readonly EngineHost _host;
    private GuiDrawCommand[] _commands = new GuiDrawCommand[16];
    private int _count;
    private bool _sorted = true;

    internal GuiState(EngineHost host) => _host = host;

    public Color color { get; set; } = Color.white;
    public Color backgroundColor { get; set; } = Color.white;
    public Color contentColor { get; set; } = Color.white;
    public int depth { get; set; }

    /// <summary>This frame's commands in draw order (call order; lower GUI depths after higher ones). Valid until the next frame starts.</summary>
    public ReadOnlySpan<GuiDrawCommand> commands
    {
        get
        {
            if (!_sorted) SortByDepth();
            return new ReadOnlySpan<GuiDrawCommand>(_commands, 0, _count);
        }
    }

    void IEngineService.OnFrameStart(EngineHost host)
    {
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _sorted = true;
    }

    /// <summary>Every OnGUI call starts with plain colours and depth 0.</summary>
    internal void BeginCall()
    {
        color = Color.white;
        backgroundColor = Color.white;
        contentColor = Color.white;
        depth = 0;
    }

    /// <summary>True while the GUI pass handles a repaint: the only event that draws.</summary>
    internal bool Repainting(string what)
    {
        var e = _host.CurrentGuiEvent ?? throw new InvalidOperationException($"GUI.{what} can only be called from inside OnGUI.");
        return e.type == GuiEventType.Repaint;
    }

    internal ref GuiDrawCommand Add()
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        if (_count > 0 && _commands[_count - 1].depth != depth) _sorted = false;
        ref var c = ref _commands[_count++];
        c = default;
        c.depth = depth;
        return ref c;
    }

    // Stable: equal depths keep their call order.
    private void SortByDepth()
    {
        for (int i = 1; i < _count; i++)
        {
            var c = _commands[i];
            int j = i - 1;
            while (j >= 0 && _commands[j].depth < c.depth)
            {
                _commands[j + 1] = _commands[j];
                j--;
            }
            _commands[j + 1] = c;
        }
        _sorted = true;
    }
}
