using System.Net.NetworkInformation;

namespace Countersteer.Engine;

/// <summary>Application state of one host: platform, quitting, focus, links and reachability.</summary>
public sealed class ApplicationState
{
    private NetworkReachability? _reachabilitySet;
    private NetworkReachability _probed;
    private double _probedAt = double.NegativeInfinity;

    public RuntimePlatform platform { get; set; } = RuntimePlatform.DesktopPlayer;
    public bool isPlaying => true;
    public bool isFocused { get; internal set; } = true;
    public bool isPaused { get; internal set; }
    public bool quitRequested { get; internal set; }
    public string persistentDataPath { get; set; } = "";
    public string version { get; set; } = "1.0";
    public string identifier { get; set; } = "com.countersteer.game";

    /// <summary>Where links go; headless, a <see cref="RecordingUrlOpener"/>.</summary>
    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    internal Log? log;
    internal Func<double>? realTime;

    /// <summary>
    /// Whether a network is up (probed at most once a second of real time). Setting it fixes the
    /// answer (tests, or a run told to act offline); setting null goes back to probing.
    /// </summary>
    public NetworkReachability? internetReachabilityOverride
    {
        get => _reachabilitySet;
        set => _reachabilitySet = value;
    }

    public NetworkReachability internetReachability
    {
        get
        {
            if (_reachabilitySet is { } fixedValue) return fixedValue;
            double now = realTime?.Invoke() ?? 0;
            if (now - _probedAt >= 1.0 || now < _probedAt)
            {
                _probedAt = now;
                _probed = Probe();
            }
            return _probed;
        }
    }

    private static NetworkReachability Probe()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>Hands an http, https or market link to the opener; anything else is refused and logged. True when handed on.</summary>
    public bool OpenURL(string? url)
    {
        var checkedUrl = UrlPolicy.CheckOpenable(url, out var reason);
        if (checkedUrl is null)
        {
            log?.Warning($"Not opening '{url}': {reason}.");
            return false;
        }
        try
        {
            UrlOpener.Open(checkedUrl);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log?.Error($"Opening '{checkedUrl}' failed: {e.Message}");
            return false;
        }
    }
}
