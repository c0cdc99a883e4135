/*
 * Each Poll rebuilds one list from raylib's mouse state, with layout first, repaint last and any
 * presses, releases or movement between them. Events exposes that same list, so its contents hold
 * only until the next Poll.
 */
using System.Numerics;
using Countersteer.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Desktop;

/// <summary>Turns the mouse into the GUI pass's events: layout, presses, releases, drags and moves, then repaint.</summary>
internal sealed class GuiEventFeed
{
    private readonly List<GuiEvent> _events = new();
    private GuiEvent _layout = new(GuiEventType.Layout);
    private GuiEvent _repaint = new(GuiEventType.Repaint);
    /// <summary>
    /// NaN equals nothing, so the first Poll counts as moved and builds both kept events with a
    /// real position.
    /// </summary>
    private Vector2 _lastPosition = new(float.NaN);

    public IReadOnlyList<GuiEvent> Events => _events;

    public void Poll()
    {
        var mouse = RL.GetMousePosition();
        bool moved = mouse != _lastPosition;
        if (moved)
        {
            // Layout and repaint carry the pointer position; they are only remade when it moves.
            _layout = new GuiEvent(GuiEventType.Layout, mouse);
            _repaint = new GuiEvent(GuiEventType.Repaint, mouse);
        }
        else
        {
            // Sets the types again on the kept events, so one altered since the last poll does not
            // carry over.
            _layout.type = GuiEventType.Layout;
            _repaint.type = GuiEventType.Repaint;
        }
        _events.Clear();
        _events.Add(_layout);
        bool anyHeld = false;
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            if (RL.IsMouseButtonPressed(button)) _events.Add(new GuiEvent(GuiEventType.MouseDown, mouse, b));
            if (RL.IsMouseButtonReleased(button)) _events.Add(new GuiEvent(GuiEventType.MouseUp, mouse, b));
            anyHeld |= RL.IsMouseButtonDown(button);
        }
        // The first poll has no earlier position to have moved from, so it reports no motion.
        if (moved && !float.IsNaN(_lastPosition.X))
            _events.Add(new GuiEvent(anyHeld ? GuiEventType.MouseDrag : GuiEventType.MouseMove, mouse));
        _events.Add(_repaint);
        _lastPosition = mouse;
    }
}
