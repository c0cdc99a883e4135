using Countersteer.Engine;

namespace Countersteer.Store;

/// <summary>
/// Draws the purchase dialog in the GUI pass over everything the game draws and takes presses on its
/// buttons; the back key cancels. While the dialog is up, a full-screen catcher keeps the game's UI from
/// the pointer, as the store's own window would.
/// </summary>
internal sealed class PurchaseDialogLayer : Behaviour
{
    /// <summary>Lower GUI depths draw over higher ones; the advertising overlays stay above this.</summary>
    public const int Depth = int.MinValue / 2 + 1;

    private readonly DialogPainter _painter = new();
    private StoreService? _store;
    private GameObject? _catcher;
    private string? _pressed;

    internal void Bind(StoreService store)
    {
        _store = store;
        _catcher = PointerCatcher.Create(transform, short.MaxValue - 1);
    }

    /// <summary>Keeps the catcher up exactly while a dialog is open.</summary>
    internal void Refresh()
    {
        bool open = _store?.OpenDialog is not null;
        if (_catcher != null && _catcher.activeSelf != open) _catcher.SetActive(open);
        if (!open) _pressed = null;
    }

    protected override void Update()
    {
        if (_store?.OpenDialog is { } dialog && Input.GetKeyDown(KeyCode.Escape)) dialog.Press(PurchaseDialog.CancelButton);
    }

    protected override void OnGUI()
    {
        var e = GuiEvent.current;
        var dialog = _store?.OpenDialog;
        if (e is null || dialog is null) return;
        switch (e.type)
        {
            case GuiEventType.Repaint:
                GUI.depth = Depth;
                _painter.Paint(dialog, Screen.width, Screen.height, _pressed);
                break;
            case GuiEventType.MouseDown:
                _pressed = e.button == 0 ? dialog.ButtonAt(e.mousePosition.X, e.mousePosition.Y) : null;
                e.Use();
                break;
            case GuiEventType.MouseUp:
                var released = e.button == 0 ? dialog.ButtonAt(e.mousePosition.X, e.mousePosition.Y) : null;
                var pressed = _pressed;
                _pressed = null;
                e.Use();
                if (released is not null && released == pressed) dialog.Press(released);
                break;
            case GuiEventType.MouseDrag:
            case GuiEventType.MouseMove:
                e.Use();
                break;
        }
    }
}
