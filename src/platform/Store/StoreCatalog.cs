using Countersteer.Engine;

namespace Countersteer.Store;

/// <summary>The store's products, a resource at "Store/Catalog".</summary>
public sealed class StoreCatalog : DataAsset
{
    public const string ResourcePath = "Store/Catalog";

    public List<StoreProduct> products = new();

    /// <summary>The product with that id, or null.</summary>
    public StoreProduct? Find(string id)
    {
        foreach (var p in products)
            if (p.id == id) return p;
        return null;
    }
}
