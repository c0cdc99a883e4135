using Countersteer.Engine;

namespace Countersteer.Store;

/// <summary>
/// The in-app purchase stand-in of one host: the catalogue, and at most one purchase dialog over the game.
/// A purchase completes when the player presses "Buy" and fails when they cancel; both answers arrive on
/// the main loop. No payment exists here.
/// </summary>
public sealed class StoreService : IEngineService
{
    public const string LayerObjectName = "Store Dialog";

    private readonly EngineHost _host;
    private StoreCatalog? _catalog;
    private PurchaseDialogLayer? _layer;
    private Action<StoreProduct>? _completed;
    private Action<string, PurchaseFailureReason>? _failed;

    private StoreService(EngineHost host, StoreCatalog? catalog)
    {
        _host = host;
        _catalog = catalog;
        Test = new StoreTestControls(this);
    }

    /// <summary>Plugs the store into a host; once per host. Without a catalogue it reads the resource "Store/Catalog" on first use.</summary>
    public static StoreService Attach(EngineHost host, StoreCatalog? catalog = null)
    {
        if (host.GetService<StoreService>() is not null)
            throw new InvalidOperationException("The store is already attached to this host.");
        return host.AddService(new StoreService(host, catalog));
    }

    /// <summary>The host's store, attached on first use.</summary>
    public static StoreService Of(EngineHost host) => host.GetOrAddService(h => new StoreService(h, null));

    /// <summary>The products on sale; an empty catalogue (and one error line) when the resource is missing.</summary>
    public StoreCatalog Catalog
    {
        get
        {
            if (_catalog is not null) return _catalog;
            _catalog = _host.Resources.Load<StoreCatalog>(StoreCatalog.ResourcePath);
            if (_catalog is null)
            {
                _host.Log.Error($"Store: the catalogue resource '{StoreCatalog.ResourcePath}' is missing; nothing is on sale.");
                _catalog = new StoreCatalog { name = "Catalog" };
            }
            return _catalog;
        }
    }

    /// <summary>Driving the store from tests.</summary>
    public StoreTestControls Test { get; }

    /// <summary>The dialog on screen, or null.</summary>
    public PurchaseDialog? OpenDialog { get; private set; }

    /// <summary>
    /// Opens the purchase dialog for a product. <paramref name="completed"/> runs when the player buys it,
    /// <paramref name="failed"/> (with the product id) when they cancel, and at once when the product is
    /// unknown or another dialog is open.
    /// </summary>
    public void Purchase(string productId, Action<StoreProduct> completed, Action<string, PurchaseFailureReason> failed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        ArgumentNullException.ThrowIfNull(failed);
        if (OpenDialog is not null)
        {
            _host.Log.Warning($"Store: purchase of '{productId}' refused: the purchase of '{OpenDialog.Product.id}' is still open.");
            failed(productId, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        var product = Catalog.Find(productId);
        if (product is null)
        {
            _host.Log.Warning($"Store: no product '{productId}' in the catalogue.");
            failed(productId, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        _completed = completed;
        _failed = failed;
        OpenDialog = new PurchaseDialog(product, Closed);
        OpenDialog.Arrange(_host.Backend.ScreenWidth, _host.Backend.ScreenHeight);
        EnsureLayer();
        _layer!.Refresh();
        _host.Log.Info($"Store: purchase dialog for '{product.id}' ({product.price}).");
    }

    private void Closed(PurchaseDialog dialog, bool bought)
    {
        var completed = _completed;
        var failed = _failed;
        OpenDialog = null;
        _completed = null;
        _failed = null;
        _layer?.Refresh();
        if (bought)
        {
            _host.Log.Info($"Store: test purchase of '{dialog.Product.id}' completed.");
            completed?.Invoke(dialog.Product);
        }
        else
        {
            _host.Log.Info($"Store: purchase of '{dialog.Product.id}' cancelled.");
            failed?.Invoke(dialog.Product.id, PurchaseFailureReason.UserCancelled);
        }
    }

    void IEngineService.OnFrameStart(EngineHost host) =>
        OpenDialog?.Arrange(host.Backend.ScreenWidth, host.Backend.ScreenHeight);

    /// <summary>The kept, hidden object that draws the dialog and takes presses on it.</summary>
    private void EnsureLayer()
    {
        if (_layer != null) return;
        var holder = GameObject.CreateEmpty(LayerObjectName, hidden: true);
        EngineObject.DontDestroyOnLoad(holder);
        _layer = holder.AddComponent<PurchaseDialogLayer>();
        _layer.Bind(this);
    }
}
