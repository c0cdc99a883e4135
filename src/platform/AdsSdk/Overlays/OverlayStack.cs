namespace Countersteer.AdsSdk;

/// <summary>
/// The SDK's screens over the game, bottom to top, and the banners on screen. Main loop only.
/// </summary>
public sealed class OverlayStack
{
    private readonly List<AdOverlay> _overlays = new();
    private readonly List<BannerView> _banners = new();

    public IReadOnlyList<AdOverlay> Overlays => _overlays;

    /// <summary>The overlay that takes input, or none.</summary>
    public AdOverlay? Top => _overlays.Count == 0 ? null : _overlays[^1];

    /// <summary>Banner views loaded and not hidden, in the order they appeared.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    public bool IsEmpty => _overlays.Count == 0 && _banners.Count == 0;

    public bool HasFullScreenAd
    {
        get
        {
            foreach (var o in _overlays)
                if (o is FullScreenAdOverlay) return true;
            return false;
        }
    }

    public T? Find<T>() where T : AdOverlay
    {
        for (int i = _overlays.Count - 1; i >= 0; i--)
            if (_overlays[i] is T t) return t;
        return null;
    }

    internal void Push(AdOverlay overlay) => _overlays.Add(overlay);

    internal void Remove(AdOverlay overlay)
    {
        overlay.IsClosed = true;
        _overlays.Remove(overlay);
    }

    internal void ShowBanner(BannerView view)
    {
        if (!_banners.Contains(view)) _banners.Add(view);
    }

    internal void HideBanner(BannerView view) => _banners.Remove(view);

    internal void Advance(double seconds)
    {
        // Timers only raise events; none adds or removes an overlay.
        for (int i = 0; i < _overlays.Count; i++)
            if (!_overlays[i].IsClosed) _overlays[i].Advance(seconds);
    }

    /// <summary>Lays the overlays and banners out for the screen size.</summary>
    internal void Arrange(float width, float height)
    {
        foreach (var o in _overlays) o.Arrange(width, height);
    }
}
