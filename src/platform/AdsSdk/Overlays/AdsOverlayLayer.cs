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
    private OverlayButton? _pressed;
    private GameObject? _catcher;

    internal void Bind(AdsSdkService sdk)
    {
        _sdk = sdk;
        _catcher = PointerCatcher.Create(transform, short.MaxValue);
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
        if (top is null) return;
        float x = e.mousePosition.X, y = e.mousePosition.Y;
        switch (e.type)
        {
            case GuiEventType.MouseDown:
                _pressed = Hit(top, x, y);
                e.Use();
                break;
            case GuiEventType.MouseUp:
                var released = Hit(top, x, y);
                if (released is not null && ReferenceEquals(released, _pressed)) top.Press(released.Id);
                _pressed = null;
                e.Use();
                break;
            case GuiEventType.MouseDrag:
            case GuiEventType.MouseMove:
                e.Use();
                break;
        }
    }

    private static OverlayButton? Hit(AdOverlay overlay, float x, float y)
    {
        foreach (var b in overlay.Buttons)
            if (b.Rect.Contains(x, y)) return b;
        return null;
    }
}
