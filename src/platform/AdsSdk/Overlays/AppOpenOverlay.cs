namespace Countersteer.AdsSdk;

/// <summary>An app-open advertisement: full screen, left with "Continue to game" at any time.</summary>
public sealed class AppOpenOverlay : FullScreenAdOverlay
{
    private readonly OverlayButton _continue;

    internal AppOpenOverlay(FullScreenAd ad, ShowController shows) : base(ad, shows) =>
        _continue = AddButton("close", "Continue to game");

    internal override void Arrange(float width, float height) => _continue.Rect = OverlayLayout.BottomWide(width, height);

    internal override void OnPressed(OverlayButton button) => Shows.Dismiss(this);
}
