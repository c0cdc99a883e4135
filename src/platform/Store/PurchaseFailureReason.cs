namespace Countersteer.Store;

/// <summary>Why a purchase did not complete.</summary>
public enum PurchaseFailureReason
{
    /// <summary>The player pressed "Cancel" or backed out of the dialog.</summary>
    UserCancelled,
    /// <summary>The catalogue has no product with that id.</summary>
    ProductUnavailable,
    /// <summary>Another purchase dialog is still open.</summary>
    ExistingPurchasePending,
}
