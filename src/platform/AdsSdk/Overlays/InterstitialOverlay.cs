/*
 * Counts down on its close button, working out the button's state and label afresh from the time
 * shown, and hands a press to the show controller.
 */
using System.Globalization;

namespace Countersteer.AdsSdk;

/// <summary>An interstitial: the house promotion with a close button that works after 2 s.</summary>
public sealed class InterstitialOverlay : FullScreenAdOverlay
{
    public const double CloseDelay = 2;
    private readonly OverlayButton _close;

    internal InterstitialOverlay(FullScreenAd ad, ShowController shows) : base(ad, shows)
    {
        _close = AddButton("close", "");
        // Disables and labels the button before any time passes; _close must be assigned first.
        OnTimeChanged();
    }

    private protected override void OnTimeChanged()
    {
        bool open = ShownSeconds >= CloseDelay;
        _close.Enabled = open;
        // Rounds up: at 0.5 s shown, 1.5 s remain and the label reads "Close in 2".
        _close.Label = open ? "Close" : string.Create(CultureInfo.InvariantCulture, $"Close in {Math.Ceiling(CloseDelay - ShownSeconds)}");
    }

    internal override void Arrange(float width, float height) => _close.Rect = OverlayLayout.CloseCorner(width, height);

    internal override void OnPressed(OverlayButton button) => Shows.Dismiss(this);
}
