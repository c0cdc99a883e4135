using Countersteer.Engine;

namespace Countersteer.AdsSdk;

/// <summary>
/// Lives on the SDK's kept, hidden object: in the GUI pass it takes presses on the top overlay's buttons
/// (a full-screen overlay swallows every press, as the ad's own window would).
/// </summary>
internal sealed class AdsOverlayLayer : Behaviour
{
    private AdsSdkService? _sdk;
    private OverlayButton? _pressed;

    internal void Bind(AdsSdkService sdk) => _sdk = sdk;

    protected override void OnGUI()
    {
        var e = GuiEvent.current;
        var top = _sdk?.Overlays.Top;
        if (e is null || top is null) return;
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
