namespace Countersteer.Engine;

/// <summary>
/// The press and release of a window drawn in the GUI pass: a button counts when the pointer goes down and comes
/// back up over the same target. While the window is up it takes every pointer event, so nothing under it sees them.
/// </summary>
/// <typeparam name="T">What a point hits: a button object or a button name.</typeparam>
public sealed class GuiPress<T> where T : class
{
    private readonly Func<float, float, T?> _hit;
    private readonly bool _leftButtonOnly;

    /// <param name="hit">The target under a point in GUI coordinates, or null.</param>
    /// <param name="leftButtonOnly">Whether only the left button presses; otherwise any button does.</param>
    public GuiPress(Func<float, float, T?> hit, bool leftButtonOnly)
    {
        _hit = hit;
        _leftButtonOnly = leftButtonOnly;
    }

    /// <summary>The target the pointer went down on and has not come up from yet.</summary>
    public T? Pressed { get; private set; }

    public void Cancel() => Pressed = null;

    /// <summary>
    /// Takes a pointer event (and uses it); returns the target released over the same one it was pressed on, else null.
    /// Other events are left alone.
    /// </summary>
    public T? Handle(GuiEvent e)
    {
        switch (e.type)
        {
            case GuiEventType.MouseDown:
                Pressed = Hit(e);
                e.Use();
                return null;
            case GuiEventType.MouseUp:
                var released = Hit(e);
                var pressed = Pressed;
                Pressed = null;
                e.Use();
                return released is not null && EqualityComparer<T>.Default.Equals(released, pressed) ? released : null;
            case GuiEventType.MouseDrag:
            case GuiEventType.MouseMove:
                e.Use();
                return null;
            default:
                return null;
        }
    }

    private T? Hit(GuiEvent e) =>
        _leftButtonOnly && e.button != 0 ? null : _hit(e.mousePosition.X, e.mousePosition.Y);
}
