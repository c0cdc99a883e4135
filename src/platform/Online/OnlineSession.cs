using System.Collections.Concurrent;
using System.Net;
using Countersteer.Engine;
using Countersteer.Online.Server;

namespace Countersteer.Online;

/// <summary>
/// The networking client of one engine host: its <see cref="RoomClient"/>, pumped at the start of every frame so
/// callbacks run on the main loop and never inside the request that caused them, and the room server this game
/// started on loopback when no server is set and none was running yet.
/// </summary>
internal sealed class OnlineSession : IEngineService, IDisposable
{
    private readonly EngineHost _host;
    private readonly ConcurrentQueue<string> _serverLog = new();
    private RoomServer? _localServer;
    private string? _joiningShared;

    private OnlineSession(EngineHost host)
    {
        _host = host;
        Client = new RoomClient();
        Client.ConnectedToMaster += () =>
        {
            if (_joiningShared is { } at) Debug.Log("Joined the room server at " + at);
            _joiningShared = null;
        };
        Client.Disconnected += (cause, text) =>
        {
            if (cause != DisconnectCause.ClientDisconnected) Debug.LogWarning($"Online: {text}");
        };
    }

    public RoomClient Client { get; }

    /// <summary>The server set by the command line; null uses the settings asset.</summary>
    public (string Address, int Port)? ServerOverride { get; set; }

    public RoomServer? LocalServer => _localServer;

    public static OnlineSession Of(EngineHost host) => host.GetOrAddService(h => new OnlineSession(h));

    public void OnFrameStart(EngineHost host)
    {
        while (_serverLog.TryDequeue(out var line)) Debug.Log("Room server: " + line);
        Client.Pump();
    }

    /// <summary>Connects to the set server, or to this machine's, starting it here when no game serves yet.</summary>
    public void ConnectUsingSettings()
    {
        // An offline host (a scene rehearsal) joins nothing and serves nothing.
        if (Client.State != RoomClientState.Disconnected || _host.Options.Offline) return;
        var (address, port) = ServerOverride ?? FromSettings();
        if (address.Length > 0)
        {
            Client.Connect(address, port);
            return;
        }
        if (_localServer is null)
        {
            var server = new RoomServer(line => _serverLog.Enqueue(line));
            if (server.TryStart(IPAddress.Loopback, port))
            {
                _localServer = server;
                Debug.Log($"Room server started on 127.0.0.1:{server.Port}");
            }
            else
            {
                server.Dispose();
                _joiningShared = $"127.0.0.1:{port}";
            }
        }
        Client.Connect("127.0.0.1", _localServer?.Port ?? port);
    }

    private (string, int) FromSettings()
    {
        var settings = _host.Resources.Load<OnlineSettings>(OnlineSettings.ResourcePath)
            ?? throw new InvalidOperationException($"The online settings '{OnlineSettings.ResourcePath}' are missing from the resources.");
        if (settings.port is < 0 or > 65535)
            throw new InvalidOperationException($"The online settings '{OnlineSettings.ResourcePath}' have port {settings.port}; it must be 0 to 65535.");
        return (settings.serverAddress.Trim(), settings.port);
    }

    public void Dispose()
    {
        Client.Dispose();
        _localServer?.Dispose();
        _localServer = null;
    }
}
