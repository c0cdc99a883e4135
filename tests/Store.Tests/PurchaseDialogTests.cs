using System.Numerics;

namespace Countersteer.Store.Tests;

/// <summary>Records what a shop button's purchase events deliver.</summary>
public sealed class PurchaseJournal : Behaviour
{
    public List<string> log = new();
    public void Coins(int coins) => log.Add("coins " + coins);
    public void NoAds() => log.Add("no ads");
    public void Failed(string reason) => log.Add("failed " + reason);
}

public class PurchaseDialogTests
{
    private static StoreCatalog Catalog() => new()
    {
        name = "Catalog",
        products =
        {
            new StoreProduct { id = "coins_10000", title = "Sack of coins", description = "10,000 coins", price = "$0.99", coins = 10000 },
            new StoreProduct { id = "no_ads", title = "No advertisements", price = "$1.99" },
        },
    };

    /// <summary>A canvas with a shop button for <paramref name="productId"/> whose events go to a journal.</summary>
    private static (EngineHost host, PurchaseJournal journal) Shop(string productId, bool bindCoins = true)
    {
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions { Seed = 1 });
        StoreService.Attach(host, Catalog());
        host.Scenes.Register("Shop", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = new GameObject("Pack");
            button.transform.SetParent(canvas.transform, false);
            button.AddComponent<Image>().rectTransform.sizeDelta = new Vector2(300, 120);
            button.AddComponent<Button>();
            var journal = button.AddComponent<PurchaseJournal>();
            var store = button.AddComponent<StoreButton>();
            store.productId = productId;
            store.onPurchaseComplete.bindings.Add(new EventBinding
            {
                target = button, component = nameof(PurchaseJournal), method = bindCoins ? nameof(PurchaseJournal.Coins) : nameof(PurchaseJournal.NoAds),
            });
            store.onPurchaseFailed.bindings.Add(new EventBinding { target = button, component = nameof(PurchaseJournal), method = nameof(PurchaseJournal.Failed) });
        });
        host.LoadScene("Shop");
        return (host, host.FindByPath("Canvas/Pack")!.GetComponent<PurchaseJournal>()!);
    }

    /// <summary>Presses and releases the mouse at a dialog rectangle's centre, as a player does.</summary>
    private static void Press(EngineHost host, DialogRect r)
    {
        var centre = new Vector2(r.X + r.Width / 2, host.Backend.ScreenHeight - (r.Y + r.Height / 2));
        host.Input().MoveMouse(centre).PressMouse(0);
        host.Step();
        host.Input().ReleaseMouse(0);
        host.Step();
    }

    [Theory]
    [InlineData("coins_10000", true, "coins 10000")]
    [InlineData("no_ads", false, "no ads")]
    public void BuyCompletesThePurchaseWithTheProductsCoins(string productId, bool bindCoins, string expected)
    {
        var (host, journal) = Shop(productId, bindCoins);
        using var _ = host;
        var store = StoreService.Of(host);
        host.Ui().Click("Canvas/Pack");
        var dialog = store.OpenDialog!;
        Assert.Equal(productId, dialog.Product.id);
        Assert.Empty(journal.log);

        Press(host, dialog.Buy);
        Assert.Equal(new[] { expected }, journal.log);
        Assert.Null(store.OpenDialog);
        Assert.True(dialog.IsClosed);
        Assert.Contains($"Store: test purchase of '{productId}' completed.", host.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void CancelAndTheBackKeyFailThePurchaseAndTheShopTakesPressesAgain()
    {
        var (host, journal) = Shop("coins_10000");
        using var _ = host;
        var store = StoreService.Of(host);

        host.Ui().Click("Canvas/Pack");
        Press(host, store.OpenDialog!.Cancel);
        host.Ui().Click("Canvas/Pack");
        host.Input().PressKey(KeyCode.Escape);
        host.Step();
        host.Input().ReleaseKey(KeyCode.Escape);
        Assert.Null(store.OpenDialog);
        Assert.Equal(new[] { "failed UserCancelled", "failed UserCancelled" }, journal.log);

        // A press that starts on one button and ends on the other does nothing.
        host.Ui().Click("Canvas/Pack");
        var d = store.OpenDialog!;
        host.Input().MoveMouse(d.Buy.X + 5, host.Backend.ScreenHeight - d.Buy.Y - 5).PressMouse(0);
        host.Step();
        host.Input().MoveMouse(d.Cancel.X + 5, host.Backend.ScreenHeight - d.Cancel.Y - 5).ReleaseMouse(0);
        host.Step();
        Assert.Same(d, store.OpenDialog);
        Assert.Equal(2, journal.log.Count);
    }

    [Fact]
    public void WhileTheDialogIsOpenTheGameUnderItGetsNoPointer()
    {
        var (host, journal) = Shop("coins_10000");
        using var _ = host;
        var store = StoreService.Of(host);
        host.Ui().Click("Canvas/Pack");
        var centre = host.Ui().CentreOf("Canvas/Pack");
        Assert.NotEqual("Canvas/Pack", host.Ui().HitAt(centre));
        Assert.Throws<InvalidOperationException>(() => host.Ui().Click("Canvas/Pack"));

        Press(host, store.OpenDialog!.Buy);
        Assert.Equal("Canvas/Pack", host.Ui().HitAt(centre));
        Assert.Equal(new[] { "coins 10000" }, journal.log);
    }

    [Fact]
    public void TheDialogShowsTheProductItsPriceAndThatItIsATestPurchase()
    {
        var (host, _) = Shop("coins_10000");
        using var __ = host;
        host.Ui().Click("Canvas/Pack");
        host.Step();
        var texts = host.Gui.commands.ToArray().Where(c => c.text is not null).Select(c => c.text).ToArray();
        Assert.Contains("Sack of coins", texts);
        Assert.Contains("$0.99", texts);
        Assert.Contains("Buy", texts);
        Assert.Contains("Cancel", texts);
        Assert.Contains("TEST PURCHASE", texts);
        Assert.Contains(PurchaseDialog.Notice, texts);
    }

    [Fact]
    public void AnUnknownProductOrASecondDialogFailsAtOnce()
    {
        var (host, journal) = Shop("gold_bars");
        using var _ = host;
        var store = StoreService.Of(host);
        host.Ui().Click("Canvas/Pack");
        Assert.Null(store.OpenDialog);
        Assert.Equal(new[] { "failed ProductUnavailable" }, journal.log);
        Assert.Contains("Store: no product 'gold_bars' in the catalogue.", host.Log.Lines.Select(l => l.Text));

        var outcomes = new List<string>();
        store.Purchase("no_ads", p => outcomes.Add("bought " + p.id), (id, r) => outcomes.Add($"{id} {r}"));
        store.Purchase("coins_10000", p => outcomes.Add("bought " + p.id), (id, r) => outcomes.Add($"{id} {r}"));
        Assert.Equal(new[] { "coins_10000 ExistingPurchasePending" }, outcomes);
        Assert.Equal("no_ads", store.Test.OpenProductId);
        Assert.True(store.Test.PressBuy());
        Assert.False(store.Test.PressBuy());
        Assert.False(store.Test.PressCancel());
        Assert.Equal(new[] { "coins_10000 ExistingPurchasePending", "bought no_ads" }, outcomes);
    }

    [Fact]
    public void TheShippedCatalogueSellsThreeCoinPacksAndTheNoAdvertisingItem()
    {
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { Seed = 1 });
        ContentSetup.Attach(host);
        var products = StoreService.Of(host).Catalog.products;
        Assert.Equal(new[] { ("coins_10000", 10000), ("coins_30000", 30000), ("coins_75000", 75000), ("no_ads", 0) },
            products.Select(p => (p.id, p.coins)).ToArray());
        Assert.All(products, p => Assert.StartsWith("$", p.price));
        Assert.All(products, p => Assert.False(string.IsNullOrWhiteSpace(p.title)));
    }
}
