using Countersteer.Engine;

namespace Countersteer.Store;

/// <summary>
/// A shop button for one product: pressing its Button opens the purchase dialog; a completed purchase raises
/// <see cref="onPurchaseComplete"/> with the product's coins, a failed one <see cref="onPurchaseFailed"/> with the
/// reason. Scene data binds both; the optional labels show the catalogue's title and price.
/// </summary>
public sealed class StoreButton : Behaviour
{
    /// <summary>Raised with the coins of the product bought.</summary>
    [Serializable]
    public class PurchaseCompleteEvent : GameEvent<int> { }

    /// <summary>Raised with the failure reason's name ("UserCancelled", ...).</summary>
    [Serializable]
    public class PurchaseFailedEvent : GameEvent<string> { }

    public string productId = "";
    public Text? titleText;
    public Text? priceText;
    public PurchaseCompleteEvent onPurchaseComplete = new();
    public PurchaseFailedEvent onPurchaseFailed = new();

    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"StoreButton on '{name}' needs a Button on the same object.");
        _button.onClick.AddListener(Buy);
        ShowProduct();
    }

    private void ShowProduct()
    {
        var product = StoreService.Of(EngineHost.Current).Catalog.Find(productId);
        if (product is null)
        {
            Debug.LogWarning($"StoreButton on '{name}': no product '{productId}' in the store's catalogue.");
            return;
        }
        if (titleText != null) titleText!.text = product.title;
        if (priceText != null) priceText!.text = product.price;
    }

    protected override void OnDestroy() => _button?.onClick.RemoveListener(Buy);

    /// <summary>Opens the purchase dialog for the product.</summary>
    public void Buy() => StoreService.Of(EngineHost.Current).Purchase(productId,
        product => onPurchaseComplete.Invoke(product.coins),
        (_, reason) => onPurchaseFailed.Invoke(reason.ToString()));
}
