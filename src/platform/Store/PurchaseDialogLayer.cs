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
    public const int Depth = GuiDepth.PurchaseDialog;

    private readonly DialogPainter _painter = new();
    private StoreService? _store;
    private GameObject? _catcher;
    private GuiPress<string>? _press;

    internal void Bind(StoreService store)
    {
        _store = store;
        _press = new GuiPress<string>((x, y) => store.OpenDialog?.ButtonAt(x, y), leftButtonOnly: true);
        _catcher = PointerCatcher.Create(transform, PointerCatcherOrder.PurchaseDialog);
        // The dialog is above every screen, so it takes the back key before them.
        EventSystem.current.BackKey.AddModal(PointerCatcherOrder.PurchaseDialog, () =>
        {
            if (store.OpenDialog is not { } dialog) return false;
            dialog.Press(PurchaseDialog.CancelButton);
            return true;
        });
    }

    /// <summary>Keeps the catcher up exactly while a dialog is open.</summary>
    internal void Refresh()
    {
        bool open = _store?.OpenDialog is not null;
        if (_catcher != null && _catcher.activeSelf != open) _catcher.SetActive(open);
        if (!open) _press?.Cancel();
    }


    protected override void OnGUI()
    {
        var e = GuiEvent.current;
        var dialog = _store?.OpenDialog;
        if (e is null || dialog is null || _press is null) return;
        if (e.type == GuiEventType.Repaint)
        {
            GUI.depth = Depth;
            _painter.Paint(dialog, Screen.width, Screen.height, _press.Pressed);
            return;
        }
        if (_press.Handle(e) is { } released) dialog.Press(released);
    }
}
