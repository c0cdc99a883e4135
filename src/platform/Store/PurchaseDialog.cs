namespace Countersteer.Store;

/// <summary>
/// The purchase dialog over the game: one product, its price, "Buy" and "Cancel". It is a test store: the
/// dialog says so, and "Buy" completes the purchase without any payment.
/// </summary>
public sealed class PurchaseDialog
{
    public const string BuyButton = "buy";
    public const string CancelButton = "cancel";
    public const string Notice = "Test purchase: no payment is taken and nothing is charged.";

    private readonly Action<PurchaseDialog, bool> _closed;

    internal PurchaseDialog(StoreProduct product, Action<PurchaseDialog, bool> closed)
    {
        Product = product;
        _closed = closed;
    }

    public StoreProduct Product { get; }
    public bool IsClosed { get; private set; }

    /// <summary>The card and the two buttons, for the screen size of the last arrangement.</summary>
    public DialogRect Card { get; private set; }
    public DialogRect Buy { get; private set; }
    public DialogRect Cancel { get; private set; }
    /// <summary>Screen pixels per reference pixel (1280×720).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Presses a button as the player does: "buy" completes the purchase, "cancel" fails it. False when closed or unknown.</summary>
    public bool Press(string button)
    {
        if (IsClosed) return false;
        switch (button)
        {
            case BuyButton: Close(true); return true;
            case CancelButton: Close(false); return true;
            default: return false;
        }
    }

    /// <summary>The button at a GUI point, or null.</summary>
    public string? ButtonAt(float x, float y) =>
        Buy.Contains(x, y) ? BuyButton : Cancel.Contains(x, y) ? CancelButton : null;

    internal void Arrange(float width, float height)
    {
        float s = MathF.Min(width / 1280f, height / 720f);
        if (s <= 0f) s = 1f;
        Scale = s;
        float w = 600 * s, h = 340 * s;
        Card = new DialogRect((width - w) / 2, (height - h) / 2, w, h);
        float bw = 250 * s, bh = 64 * s, gap = 20 * s;
        float by = Card.Y + h - bh - 28 * s;
        Cancel = new DialogRect(Card.X + w / 2 - gap / 2 - bw, by, bw, bh);
        Buy = new DialogRect(Card.X + w / 2 + gap / 2, by, bw, bh);
    }

    private void Close(bool bought)
    {
        IsClosed = true;
        _closed(this, bought);
    }
}
