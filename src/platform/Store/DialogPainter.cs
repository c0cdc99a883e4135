/*
 * Paints the purchase dialog for one repaint, back to front, so each fill covers what was drawn
 * before it. PurchaseDialogLayer calls Paint with the open dialog, whose Arrange must already have
 * run for this screen size, since the card, the buttons and the scale come from there. Sizes
 * written here are reference pixels multiplied by that scale. Presses are handled elsewhere; here
 * they only change a button's colour.
 */
using Countersteer.Engine;

namespace Countersteer.Store;

/// <summary>Draws the purchase dialog: a dimmed game, a card with the product, its price, the test notice and two buttons.</summary>
internal sealed class DialogPainter
{
    private static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    private static readonly Color Card = new(0.97f, 0.97f, 0.98f);
    private static readonly Color Header = new(0.12f, 0.13f, 0.16f);
    private static readonly Color Ink = new(0.1f, 0.11f, 0.13f);
    private static readonly Color Muted = new(0.4f, 0.42f, 0.47f);
    private static readonly Color Badge = new(1f, 0.8f, 0.2f);
    private static readonly Color Green = new(0.13f, 0.6f, 0.32f);
    private static readonly Color GreenPressed = new(0.09f, 0.45f, 0.24f);
    private static readonly Color Grey = new(0.86f, 0.87f, 0.9f);
    private static readonly Color GreyPressed = new(0.75f, 0.76f, 0.8f);

    private readonly GuiText _text = new();

    public void Paint(PurchaseDialog d, float width, float height, string? pressed)
    {
        float s = d.Scale;
        var c = d.Card;
        // Drawn before the card, so the translucent black darkens the game but not the dialog.
        Fill(new Rect(0, 0, width, height), Dim);
        Fill(R(c), Card);
        var header = new Rect(c.X, c.Y, c.Width, 52 * s);
        Fill(header, Header);
        Text(new Rect(c.X + 24 * s, c.Y, 300 * s, 52 * s), "Countersteer Store", 20 * s, Color.white, TextAnchor.MiddleLeft);
        // At scale 1 the badge ends 20 pixels from the card's right edge (184 - 164) and is
        // centred in the 52-pixel header (12 + 28 + 12).
        var badge = new Rect(c.X + c.Width - 184 * s, c.Y + 12 * s, 164 * s, 28 * s);
        Fill(badge, Badge);
        Text(badge, "TEST PURCHASE", 15 * s, Ink, TextAnchor.MiddleCenter);

        // At scale 1 the 600-pixel card leaves w = 536: the title gets 366 and the price the last
        // 170, so they meet without overlapping.
        float x = c.X + 32 * s, w = c.Width - 64 * s;
        Text(new Rect(x, c.Y + 70 * s, w - 170 * s, 40 * s), d.Product.title, 28 * s, Ink, TextAnchor.MiddleLeft);
        Text(new Rect(x + w - 170 * s, c.Y + 70 * s, 170 * s, 40 * s), d.Product.price, 28 * s, Green, TextAnchor.MiddleRight);
        Text(new Rect(x, c.Y + 116 * s, w, 56 * s), d.Product.description, 18 * s, Muted, TextAnchor.UpperLeft);
        Fill(new Rect(x, c.Y + 182 * s, w, 1.5f * s), Grey);
        // This row ends at 226 and Arrange puts the buttons at 340 - 28 - 64 = 248, so a taller
        // row needs a change there too.
        Text(new Rect(x, c.Y + 190 * s, w, 36 * s), PurchaseDialog.Notice, 16 * s, Muted, TextAnchor.MiddleLeft);

        // A null pressed matches neither name, leaving both buttons in their normal colours.
        Button(d.Cancel, "Cancel", pressed == PurchaseDialog.CancelButton ? GreyPressed : Grey, Ink, s);
        Button(d.Buy, "Buy", pressed == PurchaseDialog.BuyButton ? GreenPressed : Green, Color.white, s);
        GUI.color = Color.white;
    }

    private void Button(DialogRect r, string label, Color back, Color fore, float s)
    {
        Fill(R(r), back);
        Text(R(r), label, 24 * s, fore, TextAnchor.MiddleCenter);
    }

    private static Rect R(DialogRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static void Fill(Rect r, Color c) => GUI.DrawRect(r, c);

    private void Text(Rect r, string text, float size, Color color, TextAnchor anchor)
        => _text.Draw(r, text, size, color, anchor);
}
