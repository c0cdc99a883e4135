namespace Countersteer.Store;

/// <summary>
/// What a test can do and read of a host's store without aiming the pointer: answer the open dialog as the
/// player would, and see which product it offers.
/// </summary>
public sealed class StoreTestControls
{
    private readonly StoreService _store;

    internal StoreTestControls(StoreService store) => _store = store;

    /// <summary>The product of the dialog on screen, or null.</summary>
    public string? OpenProductId => _store.OpenDialog?.Product.id;

    /// <summary>Presses "Buy" on the open dialog; false when none is open.</summary>
    public bool PressBuy() => _store.OpenDialog?.Press(PurchaseDialog.BuyButton) ?? false;

    /// <summary>Presses "Cancel" on the open dialog; false when none is open.</summary>
    public bool PressCancel() => _store.OpenDialog?.Press(PurchaseDialog.CancelButton) ?? false;
}
