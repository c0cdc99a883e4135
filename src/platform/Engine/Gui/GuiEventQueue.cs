using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Builds a frame's GUI events from the raw input, for backends: a layout, then the pointer's drag (movement with
/// a button held), presses and releases, then any queued extras, then a repaint. Movement without a button raises no
/// event (as in a game player), so a still or hovering pointer gives exactly two events a frame.
/// Events are pooled; none is allocated in steady state.
/// </summary>
public sealed class GuiEventQueue
{
    private readonly List<GuiEvent> _events = new();
    private readonly List<GuiEvent> _pool = new();
    private readonly List<(GuiEventType type, Vector2 position, int button)> _extra = new();
    private readonly bool[] _prevButtons = new bool[3];
    private Vector2 _prevPosition;
    private bool _started;
    private int _used;

    public IReadOnlyList<GuiEvent> Events => _events;

    /// <summary>An extra event for the next frame, after the pointer's own events and before the repaint.</summary>
    public void Queue(GuiEventType type, Vector2 guiPosition, int button = 0) => _extra.Add((type, guiPosition, button));

    /// <summary>Builds this frame's events from the raw input (positions converted from y-up pixels to GUI coordinates).</summary>
    public void Build(RawInput input, int screenHeight)
    {
        _events.Clear();
        _used = 0;
        var pos = new Vector2(input.mousePosition.X, screenHeight - input.mousePosition.Y);
        var moved = _started ? pos - _prevPosition : Vector2.Zero;
        Add(GuiEventType.Layout, pos, Vector2.Zero, 0);
        int held = HeldButton(_prevButtons);
        if (moved != Vector2.Zero && held >= 0 && input.mouseButtons[held]) Add(GuiEventType.MouseDrag, pos, moved, held);
        for (int b = 0; b < 3; b++)
        {
            bool now = input.mouseButtons[b];
            if (now && !_prevButtons[b]) Add(GuiEventType.MouseDown, pos, Vector2.Zero, b);
            else if (!now && _prevButtons[b]) Add(GuiEventType.MouseUp, pos, Vector2.Zero, b);
            else if (!now && input.Tapped(KeyCode.Mouse0 + b))
            {
                // Pressed and released within the frame: both events, in order.
                Add(GuiEventType.MouseDown, pos, Vector2.Zero, b);
                Add(GuiEventType.MouseUp, pos, Vector2.Zero, b);
            }
            _prevButtons[b] = now;
        }
        foreach (var (type, position, button) in _extra) Add(type, position, Vector2.Zero, button);
        _extra.Clear();
        Add(GuiEventType.Repaint, pos, Vector2.Zero, 0);
        _prevPosition = pos;
        _started = true;
    }

    private static int HeldButton(bool[] buttons)
    {
        for (int b = 0; b < buttons.Length; b++)
            if (buttons[b]) return b;
        return -1;
    }

    private void Add(GuiEventType type, Vector2 pos, Vector2 moved, int button)
    {
        if (_used == _pool.Count) _pool.Add(new GuiEvent(type));
        var e = _pool[_used++];
        e.Set(type, pos, moved, button);
        _events.Add(e);
    }
}
