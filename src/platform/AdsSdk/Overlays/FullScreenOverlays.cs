using System.Globalization;

namespace Countersteer.AdsSdk;

/// <summary>A full-screen advertisement on screen; closing it hands the close to the SDK.</summary>
public abstract class FullScreenAdOverlay : AdOverlay
{
    private protected FullScreenAdOverlay(FullScreenAd ad, ShowController shows)
    {
        Ad = ad;
        Shows = shows;
    }

    public FullScreenAd Ad { get; }
    internal ShowController Shows { get; }
}

/// <summary>An interstitial: the house promotion with a close button that works after 2 s.</summary>
public sealed class InterstitialOverlay : FullScreenAdOverlay
{
    public const double CloseDelay = 2;
    private readonly OverlayButton _close;

    internal InterstitialOverlay(FullScreenAd ad, ShowController shows) : base(ad, shows)
    {
        _close = AddButton("close", "");
        OnTimeChanged();
    }

    private protected override void OnTimeChanged()
    {
        bool open = ShownSeconds >= CloseDelay;
        _close.Enabled = open;
        _close.Label = open ? "Close" : string.Create(CultureInfo.InvariantCulture, $"Close in {Math.Ceiling(CloseDelay - ShownSeconds)}");
    }

    internal override void Arrange(float width, float height) => _close.Rect = OverlayLayout.CloseCorner(width, height);

    internal override void OnPressed(OverlayButton button) => Shows.Dismiss(this);
}

/// <summary>
/// A rewarded advertisement: a 5 s countdown, after which the reward is granted; closing before the end
/// closes it without the reward.
/// </summary>
public sealed class RewardedOverlay : FullScreenAdOverlay
{
    public const double WatchTime = 5;
    private readonly OverlayButton _close;
    private readonly Action<Reward>? _onReward;

    internal RewardedOverlay(RewardedAd ad, ShowController shows, Action<Reward>? onReward) : base(ad, shows)
    {
        _onReward = onReward;
        _close = AddButton("close", "Skip");
        OnTimeChanged();
    }

    /// <summary>True once the player has watched to the end.</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>Whole seconds left before the reward; 0 once it is earned.</summary>
    public int SecondsLeft => RewardEarned ? 0 : (int)Math.Ceiling(WatchTime - ShownSeconds);

    private protected override void OnTimeChanged()
    {
        if (!RewardEarned && !IsClosed && ShownSeconds >= WatchTime)
        {
            RewardEarned = true;
            Shows.GrantReward(this, _onReward);
        }
        _close.Label = RewardEarned ? "Close" : "Skip";
    }

    internal override void Arrange(float width, float height) => _close.Rect = OverlayLayout.CloseCorner(width, height);

    internal override void OnPressed(OverlayButton button) => Shows.Dismiss(this);
}

/// <summary>An app-open advertisement: full screen, left with "Continue to game" at any time.</summary>
public sealed class AppOpenOverlay : FullScreenAdOverlay
{
    private readonly OverlayButton _continue;

    internal AppOpenOverlay(FullScreenAd ad, ShowController shows) : base(ad, shows) =>
        _continue = AddButton("close", "Continue to game");

    internal override void Arrange(float width, float height) => _continue.Rect = OverlayLayout.BottomWide(width, height);

    internal override void OnPressed(OverlayButton button) => Shows.Dismiss(this);
}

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
