namespace Countersteer.AdsSdk;

/// <summary>
/// A banner advertisement in a strip of the screen. It shows itself once loaded and loads again every
/// refresh period while it stays, so its loaded and load-failed events can come more than once.
/// Events are raised on the SDK's callback thread; a destroyed view raises nothing more.
/// </summary>
public sealed class BannerView
{
    private readonly AdsSdkService _sdk;
    private int _generation;
    private bool _destroyed, _hidden, _loaded;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        _sdk = AdsSdkService.Current;
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>The promotion on show, once loaded.</summary>
    public HouseCreative? Creative { get; private set; }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    public bool IsDestroyed
    {
        get { lock (_sdk.Gate) return _destroyed; }
    }

    /// <summary>Loaded, not hidden and not destroyed.</summary>
    public bool IsOnScreen
    {
        get { lock (_sdk.Gate) return _loaded && !_hidden && !_destroyed; }
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int generation;
        lock (_sdk.Gate)
        {
            if (_destroyed) return;
            generation = ++_generation;
        }
        var outcome = _sdk.Network.Begin(AdFormat.Banner, AdUnitId);
        bool deliver = false;
        _sdk.Scheduler.After(outcome.Latency,
            () =>
            {
                lock (_sdk.Gate)
                {
                    if (_destroyed || generation != _generation) return;
                    deliver = true;
                    _loaded = outcome.Fills;
                    if (outcome.Fills) Creative = _sdk.Network.NextCreative();
                }
                _sdk.Network.Finish(AdFormat.Banner, AdUnitId, outcome);
                UpdateScreen();
                if (outcome.Fills) _sdk.Scheduler.After(_sdk.Network.Config.BannerRefresh, () => Refresh(generation), null);
            },
            () =>
            {
                if (!deliver) return;
                if (outcome.Fills) OnBannerAdLoaded?.Invoke();
                else OnBannerAdLoadFailed?.Invoke(AdNetworkCore.ErrorOf(outcome, AdUnitId)!);
            });
    }

    /// <summary>Loads the view again if nothing else has loaded or destroyed it since.</summary>
    internal void Refresh(int generation)
    {
        lock (_sdk.Gate)
            if (_destroyed || generation != _generation) return;
        LoadAd(new AdRequest());
    }

    public void Hide()
    {
        lock (_sdk.Gate) _hidden = true;
        _sdk.Scheduler.After(0, UpdateScreen, null);
    }

    public void Show()
    {
        lock (_sdk.Gate) _hidden = false;
        _sdk.Scheduler.After(0, UpdateScreen, null);
    }

    public void Destroy()
    {
        lock (_sdk.Gate)
        {
            _sdk.Network.RecordCall(SdkCallKind.Destroy, AdFormat.Banner, AdUnitId);
            if (_destroyed) return;
            _destroyed = true;
            _sdk.Network.SetUnitState(AdFormat.Banner, AdUnitId, "destroyed");
        }
        _sdk.Scheduler.After(0, UpdateScreen, null);
    }

    /// <summary>Puts the strip on screen or takes it off (main loop).</summary>
    private void UpdateScreen()
    {
        if (IsOnScreen) _sdk.Overlays.ShowBanner(this);
        else _sdk.Overlays.HideBanner(this);
    }
}
