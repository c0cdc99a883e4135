namespace Countersteer.AdsSdk;

/// <summary>Where overlay buttons go on a screen of a given size.</summary>
internal static class OverlayLayout
{
    /// <summary>Scale of the 1280 × 720 reference layout on this screen.</summary>
    public static float Scale(float width, float height) => MathF.Max(0.25f, MathF.Min(width / 1280f, height / 720f));

    public static OverlayRect CloseCorner(float width, float height)
    {
        float s = Scale(width, height);
        float w = 150 * s, h = 52 * s, m = 20 * s;
        return new OverlayRect(width - w - m, m, w, h);
    }

    public static OverlayRect BottomWide(float width, float height)
    {
        float s = Scale(width, height);
        float w = 340 * s, h = 64 * s;
        return new OverlayRect((width - w) / 2, height - h - 40 * s, w, h);
    }

    /// <summary>The consent form's card, centred.</summary>
    public static OverlayRect ConsentCard(float width, float height)
    {
        float s = Scale(width, height);
        float w = 800 * s, h = 440 * s;
        return new OverlayRect((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>The i-th of the consent form's two buttons, side by side at the foot of its card.</summary>
    public static OverlayRect ConsentButton(float width, float height, int i)
    {
        float s = Scale(width, height);
        var card = ConsentCard(width, height);
        float w = 320 * s, h = 64 * s, gap = 40 * s;
        float left = card.X + (card.Width - 2 * w - gap) / 2;
        return new OverlayRect(left + i * (w + gap), card.Y + card.Height - h - 40 * s, w, h);
    }

    /// <summary>
    /// A banner of that size in points, scaled as a phone held sideways would show it (a 360-point-high screen),
    /// centred at the top or the bottom.
    /// </summary>
    public static OverlayRect Banner(AdSize size, AdPosition position, float width, float height)
    {
        float k = MathF.Max(1f, height / 360f);
        float w = size.Width * k, h = size.Height * k;
        return new OverlayRect((width - w) / 2, position == AdPosition.Top ? 0 : height - h, w, h);
    }
}
