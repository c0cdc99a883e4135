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
    public Vector2 mousePosition { get; }
    public int button { get; }

    /// <summary>The event being handled by the GUI pass on this thread's host.</summary>
    public static GuiEvent? current => EngineHost.Current.CurrentGuiEvent;

    /// <summary>Marks the event as handled so later GUI code ignores it.</summary>
    public void Use() => type = GuiEventType.Ignore;
}
