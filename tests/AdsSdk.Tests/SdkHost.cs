namespace Countersteer.AdsSdk.Tests;

/// <summary>A headless host with the SDKs attached to a network given in code.</summary>
internal static class SdkHost
{
    public static (EngineHost host, AdsSdkService sdk) Create(AdNetworkConfig? network = null,
        ConsentRegion region = ConsentRegion.Default, string? consentDirectory = null)
    {
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions { Seed = 1 });
        var sdk = AdsSdkService.Attach(host, new AdsSdkSettings
        {
            Network = network ?? AdNetworkConfig.Empty(),
            ConsentRegion = region,
            ConsentDirectory = consentDirectory,
        });
        return (host, sdk);
    }

    /// <summary>Clicks an overlay button the way the player does: the mouse moves onto it, presses and lets go.</summary>
    public static void Click(this EngineHost host, OverlayButton button) =>
        host.ClickAt(button.Rect.CenterX, button.Rect.CenterY);
}

/// <summary>Notes what arrives, from which thread, in order.</summary>
internal sealed class Journal
{
    private readonly List<string> _entries = new();
    private readonly HashSet<int> _threads = new();

    public void Add(string entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
            _threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    public IReadOnlyList<string> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IReadOnlySet<int> Threads
    {
        get { lock (_entries) return _threads.ToHashSet(); }
    }
}
