using Countersteer.Engine;

namespace Countersteer.AdsSdk;

/// <summary>
/// The advertising SDK and the consent SDK of one host, plugged into its frame: at each frame start the
/// overlays' timers advance and due events are delivered on a callback thread; before the frame's updates
/// the next-frame queue is drained on the main loop.
/// </summary>
public sealed class AdsSdkService : IEngineService
{
    private readonly EngineHost _host;
    private readonly List<Action<AppState>> _appStateHandlers = new();
    private AdsOverlayLayer? _layer;
    private bool _wasPaused;

    private AdsSdkService(EngineHost host, AdsSdkSettings settings)
    {
        _host = host;
        Scheduler = new CallbackScheduler(host);
        Network = new AdNetworkCore(this, settings.Network ?? DefaultNetwork(host));
        Shows = new ShowController(this);
        var consentDirectory = settings.ConsentDirectory ?? host.Options.ProfileDirectory;
        Consent = new ConsentCore(this, settings.ConsentRegion, new ConsentStore(consentDirectory, host.Log));
        Test = new AdsSdkTestControls(this);
        _wasPaused = host.Application.isPaused;
    }

    /// <summary>Plugs the SDKs into a host; once per host.</summary>
    public static AdsSdkService Attach(EngineHost host, AdsSdkSettings? settings = null)
    {
        if (host.GetService<AdsSdkService>() is not null)
            throw new InvalidOperationException("The advertising SDK is already attached to this host.");
        return host.AddService(new AdsSdkService(host, settings ?? new AdsSdkSettings()));
    }

    /// <summary>The host's SDK, attached with default settings on first use.</summary>
    public static AdsSdkService Of(EngineHost host) => host.GetOrAddService(h => new AdsSdkService(h, new AdsSdkSettings()));

    internal static AdsSdkService Current => Of(EngineHost.Current);

    private static AdNetworkConfig DefaultNetwork(EngineHost host)
    {
        var path = host.ContentRoot is null ? null : Path.Combine(host.ContentRoot, AdNetworkConfig.FileName);
        return path is not null && File.Exists(path) ? AdNetworkConfig.Load(path) : AdNetworkConfig.Empty();
    }

    /// <summary>Guards all SDK state touched from more than one thread.</summary>
    internal object Gate { get; } = new();
    internal CallbackScheduler Scheduler { get; }
    internal AdNetworkCore Network { get; }
    internal ShowController Shows { get; }
    internal ConsentCore Consent { get; }

    public EngineHost Host => _host;
    public NextFrameQueue NextFrame { get; } = new();
    public OverlayStack Overlays { get; } = new();
    public AdsSdkTestControls Test { get; }

    internal void AddAppStateHandler(Action<AppState> handler)
    {
        lock (Gate) _appStateHandlers.Add(handler);
    }

    internal void RemoveAppStateHandler(Action<AppState> handler)
    {
        lock (Gate) _appStateHandlers.Remove(handler);
    }

    internal int AppStateHandlerCount
    {
        get { lock (Gate) return _appStateHandlers.Count; }
    }

    void IEngineService.OnFrameStart(EngineHost host)
    {
        if (!(Network.IosPauseOnBackground && host.Application.platform == RuntimePlatform.IPhonePlayer && host.Application.isPaused))
            Overlays.Advance(host.Time.unscaledDeltaTime);
        NoticeAppState(host);
        Scheduler.RunDue(host.Time.realtimeSinceStartup);
        Overlays.Arrange(host.Backend.ScreenWidth, host.Backend.ScreenHeight);
        if (!Overlays.IsEmpty && _layer == null) CreateLayer();
        if (_layer != null) _layer.Refresh();
    }

    void IEngineService.OnBeforeUpdate(EngineHost host) => NextFrame.Drain(host);

    private void NoticeAppState(EngineHost host)
    {
        bool paused = host.Application.isPaused;
        if (paused == _wasPaused) return;
        _wasPaused = paused;
        TellAppState(paused ? AppState.Background : AppState.Foreground);
    }

    // Its own method, so the closure is built only on a change (a captured local makes it at method entry).
    private void TellAppState(AppState state)
    {
        Action<AppState>[] handlers;
        lock (Gate) handlers = _appStateHandlers.ToArray();
        Scheduler.After(0, null, () =>
        {
            foreach (var h in handlers) h(state);
        });
    }

    /// <summary>The kept, hidden object whose GUI pass draws the overlays and takes presses on them.</summary>
    private void CreateLayer()
    {
        var holder = GameObject.CreateEmpty(LayerObjectName, hidden: true);
        EngineObject.DontDestroyOnLoad(holder);
        _layer = holder.AddComponent<AdsOverlayLayer>();
        _layer.Bind(this);
    }

    public const string LayerObjectName = "AdsSdk Overlays";
}
