using System.Diagnostics;
using System.Net;
using Countersteer.Online.Protocol;
using LiteNetLib;

namespace Countersteer.Online.Server;

/// <summary>
/// The room server: lobby, rooms and car-state relay over LiteNetLib, on one thread of its own. It runs inside
/// a game on loopback or standalone on all interfaces; port 0 picks a free port, read back from <see cref="Port"/>.
/// The log sink is called on the server's thread.
/// </summary>
public sealed class RoomServer : IDisposable
{
    /// <summary>The port games use when none is configured: the first game on a machine serves on it, later ones join.</summary>
    public const int DefaultPort = 47810;

    /// <summary>Packets in one pass that show more are waiting, so the next pass starts at once.</summary>
    private const int BacklogPackets = 64;

    private readonly Action<string> _log;
    private readonly RoomServerLimits _limits;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly RoomLogic _logic;
    private readonly Stopwatch _clock = new();
    private Thread? _thread;
    private volatile bool _stopping;
    private int _receivedThisPass;
    private string? _lastFault;
    private int _clientCount, _roomCount, _droppedCount;

    public RoomServer(Action<string>? log = null, RoomServerLimits? limits = null)
    {
        _log = log ?? (_ => { });
        _limits = limits ?? RoomServerLimits.Default;
        _manager = new NetManager(_listener)
        {
            IPv6Enabled = false,
            ChannelsCount = Wire.ChannelCount,
            AutoRecycle = true,
            DisconnectTimeout = 5000,
        };
        _logic = new RoomLogic(new ServerTransport(_manager), _limits, _log);
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += peer => _logic.Connected(peer);
        _listener.PeerDisconnectedEvent += (peer, _) => _logic.Disconnected(peer, Now);
        _listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            _receivedThisPass++;
            _logic.Received(peer, reader.GetRemainingBytesSpan(), channel, method, Now);
        };
    }

    /// <summary>The address the server listens on.</summary>
    public IPAddress Address { get; private set; } = IPAddress.None;

    /// <summary>The port the server listens on, once started.</summary>
    public int Port { get; private set; }

    public bool IsRunning => _thread is { IsAlive: true } && !_stopping;

    /// <summary>Connected clients, as of the server's last pass.</summary>
    public int ClientCount => Volatile.Read(ref _clientCount);

    /// <summary>Open rooms, as of the server's last pass.</summary>
    public int RoomCount => Volatile.Read(ref _roomCount);

    /// <summary>Clients dropped for a malformed, forged, oversized or flooding message since the start.</summary>
    public int DroppedCount => Volatile.Read(ref _droppedCount);

    private double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>A server on 127.0.0.1, already running.</summary>
    public static RoomServer StartOnLoopback(int port = 0, Action<string>? log = null, RoomServerLimits? limits = null)
    {
        var server = new RoomServer(log, limits);
        server.Start(IPAddress.Loopback, port);
        return server;
    }

    /// <summary>Binds <paramref name="address"/>:<paramref name="port"/> and starts the server's thread.</summary>
    /// <exception cref="InvalidOperationException">The server runs already, or the port cannot be bound.</exception>
    public void Start(IPAddress address, int port = 0)
    {
        if (!TryStart(address, port)) throw new InvalidOperationException($"The room server could not listen on {address}:{port}");
    }

    /// <summary>
    /// Like <see cref="Start"/>, but false when the port is taken, as when another game on this machine
    /// already runs the loopback server: then join that one.
    /// </summary>
    public bool TryStart(IPAddress address, int port)
    {
        if (_thread != null || _stopping) throw new InvalidOperationException("A room server starts once");
        if (!_manager.StartInManualMode(address, IPAddress.IPv6Any, port)) return false;
        Address = address;
        Port = _manager.LocalPort;
        _clock.Start();
        _thread = new Thread(Run) { IsBackground = true, Name = "Room server" };
        _thread.Start();
        return true;
    }

    /// <summary>Blocks until <see cref="Stop"/> is called or the thread ends; for the standalone server.</summary>
    public void Wait() => _thread?.Join();

    /// <summary>Disconnects every client and stops the thread.</summary>
    public void Stop()
    {
        if (_thread == null) return;
        _stopping = true;
        _thread.Join();
        _thread = null;
        _manager.Stop(sendDisconnectMessages: true);
    }

    public void Dispose() => Stop();

    private void Run()
    {
        double last = Now;
        while (!_stopping)
        {
            _receivedThisPass = 0;
            try
            {
                _manager.PollEvents();
                _logic.Tick(Now);
            }
            catch (Exception e)
            {
                // A fault that repeats every pass is logged once, not a thousand times a second.
                if (e.Message != _lastFault) _log("Room server: " + e.Message);
                _lastFault = e.Message;
            }
            // Counters first: the messages of this pass leave in ManualUpdate, so a client never hears of a
            // change before the counters show it.
            Volatile.Write(ref _clientCount, _logic.ClientCount);
            Volatile.Write(ref _roomCount, _logic.RoomCount);
            Volatile.Write(ref _droppedCount, _logic.DroppedCount);
            double now = Now;
            _manager.ManualUpdate((float)((now - last) * 1000));
            last = now;
            // Every pass walks all connections, so passes are kept to about one a millisecond: a rest unless
            // a backlog is waiting. That costs at most a millisecond of delay and saves most of a core.
            if (_receivedThisPass < BacklogPackets) Thread.Sleep(1);
        }
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var data = request.Data.GetRemainingBytesSpan();
        if (data.Length != 1 + Wire.ConnectTag.Length || !data[1..].SequenceEqual(Wire.ConnectTag))
        {
            request.Reject([Wire.Version, (byte)OnlineError.MalformedMessage]);
            return;
        }
        if (data[0] != Wire.Version)
        {
            request.Reject([Wire.Version, (byte)OnlineError.VersionMismatch]);
            return;
        }
        if (!_logic.HasRoomFor)
        {
            request.Reject([Wire.Version, (byte)OnlineError.ServerFull]);
            return;
        }
        request.Accept();
    }
}
