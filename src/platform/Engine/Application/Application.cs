using System.Net.NetworkInformation;

namespace Countersteer.Engine;

/// <summary>The platforms the game tells apart (the advertising code picks its settings by them).</summary>
public enum RuntimePlatform { DesktopPlayer, Android, IPhonePlayer, WindowsEditor, OSXEditor, LinuxEditor }

/// <summary>Whether the internet can be reached, and how.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Hands a link to the system (a browser, a store). Implemented by the desktop backend.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an address already checked to be an http, https or market link.</summary>
    void Open(string url);
}

/// <summary>Opens nothing and keeps the addresses it was given (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>Which links the game may hand to the system.</summary>
public static class UrlPolicy
{
    /// <summary>The schemes opened: web pages and store pages.</summary>
    public static readonly IReadOnlyList<string> OpenableSchemes = new[] { "http", "https", "market" };

    /// <summary>The link, blanks escaped, when its scheme may be opened; otherwise null with the reason.</summary>
    public static string? CheckOpenable(string? url, out string? reason)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute address";
            return null;
        }
        if (!OpenableSchemes.Contains(uri.Scheme))
        {
            reason = $"only {string.Join(", ", OpenableSchemes)} links are opened";
            return null;
        }
        reason = null;
        // Handed on as written, with blanks and control characters escaped so it stays one argument.
        var sb = new System.Text.StringBuilder();
        foreach (char c in url.Trim())
        {
            if (c <= ' ' || c == '\u007F') sb.Append('%').Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The web page of a store link ("market://details?id=X" → the store's https page); other links unchanged.</summary>
    public static string StoreLinkToWeb(string url)
    {
        const string market = "market://details";
        return url.StartsWith(market, StringComparison.OrdinalIgnoreCase)
            ? "https://play.google.com/store/apps/details" + url[market.Length..]
            : url;
    }
}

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

/// <summary>Application services of the host running on this thread.</summary>
public static class Application
{
    private static EngineHost H => EngineHost.Current;
    public static RuntimePlatform platform => H.Application.platform;
    public static bool isPlaying => true;
    public static bool isFocused => H.Application.isFocused;
    public static string persistentDataPath => H.Application.persistentDataPath;
    public static string version => H.Application.version;
    public static string identifier => H.Application.identifier;
    public static bool isMobilePlatform => H.Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static NetworkReachability internetReachability => H.Application.internetReachability;

    public static int targetFrameRate
    {
        get => H.Time.targetFrameRate;
        set => H.Time.targetFrameRate = value;
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => H.Quit();

    /// <summary>Opens an http, https or market link with the system's opener; other schemes are refused and logged.</summary>
    public static void OpenURL(string url) => H.Application.OpenURL(url);

    public static bool isEditor => H.Application.platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor;
}

/// <summary>The screen of the host running on this thread, in pixels.</summary>
public static class Screen
{
    public static int width => EngineHost.Current.Backend.ScreenWidth;
    public static int height => EngineHost.Current.Backend.ScreenHeight;
}
