using Countersteer.Engine;

namespace Countersteer.AdsSdk;

/// <summary>
/// Lives on the SDK's kept, hidden object. In the GUI pass it draws the banners and overlays over everything
/// the game draws and takes presses on the top overlay's buttons; while an overlay is up, a full-screen
/// catcher keeps the game's own UI from getting the pointer, as the advertisement's own window would.
/// </summary>
internal sealed class AdsOverlayLayer : Behaviour
{
    private readonly OverlayPainter _painter = new();
    private AdsSdkService? _sdk;
    private GuiPress<OverlayButton>? _press;
    private GameObject? _catcher;

    internal void Bind(AdsSdkService sdk)
    {
        _sdk = sdk;
        _press = new GuiPress<OverlayButton>((x, y) => sdk.Overlays.Top is { } top ? Hit(top, x, y) : null, leftButtonOnly: false);
        _catcher = PointerCatcher.Create(transform, PointerCatcherOrder.AdsOverlay);
    }

    /// <summary>Keeps the pointer catcher up exactly while an overlay is on screen (frame start, before UI input).</summary>
    internal void Refresh()
    {
        bool covered = _sdk is not null && _sdk.Overlays.Top is not null;
        if (_catcher != null && _catcher.activeSelf != covered) _catcher.SetActive(covered);
    }

    protected override void OnGUI()
    {
        var e = GuiEvent.current;
        if (_sdk is null || e is null) return;
        if (e.type == GuiEventType.Repaint)
        {
            _painter.Paint(_sdk.Overlays, Screen.width, Screen.height);
            return;
        }
        var top = _sdk.Overlays.Top;
        if (top is null || _press is null) return;
        if (_press.Handle(e) is { } released) top.Press(released.Id);
    }

    private static OverlayButton? Hit(AdOverlay overlay, float x, float y)
    {
        foreach (var b in overlay.Buttons)
            if (b.Rect.Contains(x, y)) return b;
        return null;
    }
}
