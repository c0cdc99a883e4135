using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Kinds of events the GUI pass runs for.</summary>
public enum GuiEventType { Layout, Repaint, MouseDown, MouseUp, MouseDrag, MouseMove, Ignore }

/// <summary>One GUI event; positions are in GUI coordinates (origin top-left, y down).</summary>
public sealed class GuiEvent
{
    public GuiEvent(GuiEventType type, Vector2 mousePosition = default, int button = 0)
    {
        this.type = type;
        this.mousePosition = mousePosition;
        this.button = button;
    }

    public GuiEventType type { get; set; }
    /// <summary>The pointer in GUI coordinates (every event carries it, layout and repaint too).</summary>
    public Vector2 mousePosition { get; internal set; }
    /// <summary>Pointer movement since the last event, y down.</summary>
    public Vector2 delta { get; internal set; }
    public int button { get; internal set; }

    public bool isMouse => type is GuiEventType.MouseDown or GuiEventType.MouseUp or GuiEventType.MouseDrag or GuiEventType.MouseMove;

    /// <summary>The event being handled by the GUI pass on this thread's host.</summary>
    public static GuiEvent? current => EngineHost.Current.CurrentGuiEvent;

    /// <summary>Marks the event as handled so later GUI code ignores it.</summary>
    public void Use() => type = GuiEventType.Ignore;

    internal void Set(GuiEventType t, Vector2 position, Vector2 moved, int pointerButton)
    {
        type = t;
        mousePosition = position;
        delta = moved;
        button = pointerButton;
    }
}
