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

    /// <summary>Datagrams in one pass that show more are waiting, so the next pass starts at once.</summary>
    private const int BacklogPackets = 64;

    /// <summary>Datagrams the transport reads in one go; the server goes on reading until its socket is empty.</summary>
    private const int ReceiveBatch = 256;

    /// <summary>
    /// Seconds of the server's clock one pass may spend reading before it handles what it read: under a flood the
    /// socket is still emptied every few milliseconds, and the players' messages are handled between.
    /// </summary>
    private const double ReceiveBudget = 0.004;

    /// <summary>How often the log says how much junk arrived.</summary>
    private const double JunkReportInterval = 60;

    private readonly Action<string> _log;
    private readonly RoomServerLimits _limits;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly RoomLogic _logic;
    private readonly InboundFilter _filter = new();
    private readonly TransportLogCounts _transportLog = new();
    private readonly List<NetPeer> _splitSenders = new();
    private readonly Stopwatch _clock = new();
    private readonly Func<double> _now;
    private Thread? _thread;
    private volatile bool _stopping;
    private string? _lastFault;
    private int _clientCount, _roomCount, _droppedCount, _unusablePoseCount;
    private long _junkCount, _junkReported, _splitReported, _othersReported;
    private double _last, _junkReportedAt;

    public RoomServer(Action<string>? log = null, RoomServerLimits? limits = null) : this(log, limits, null)
    {
    }

    /// <summary>A server whose clock is <paramref name="clock"/> (seconds), for tests that step it.</summary>
    internal RoomServer(Action<string>? log, RoomServerLimits? limits, Func<double>? clock)
    {
        _log = log ?? (_ => { });
        _limits = limits ?? RoomServerLimits.Default;
        _now = clock ?? (() => _clock.Elapsed.TotalSeconds);
        if (!TransportLog.Install()) _log("Room server: the transport has another logger; junk datagrams are not counted");
        _manager = new NetManager(_listener, _filter)
        {
            IPv6Enabled = false,
            ChannelsCount = Wire.ChannelCount,
            AutoRecycle = true,
            DisconnectTimeout = 5000,
            // The room list is cut to fit this; nothing larger is sent, and no client's split message is kept.
            MaxFragmentsCount = Wire.MaxServerFragments,
            MaxPacketPerManualReceive = ReceiveBatch,
        };
        _logic = new RoomLogic(new ServerTransport(_manager), _limits, _log);
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += peer => _logic.Connected(peer);
        _listener.PeerDisconnectedEvent += (peer, _) => _logic.Disconnected(peer, Now);
        _listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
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

    /// <summary>Datagrams that were not the transport's packets, or parts of a client's split message, since the start.</summary>
    public long JunkCount => Volatile.Read(ref _junkCount);

    /// <summary>Car creations and states dropped since the start for a pose no game can use.</summary>
    public int UnusablePoseCount => Volatile.Read(ref _unusablePoseCount);

    internal RoomLogic Logic => _logic;

    /// <summary>The transport's settings, for tests.</summary>
    internal NetManager Manager => _manager;

    private double Now => _now();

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
        if (!Bind(address, port)) return false;
        _thread = new Thread(Run) { IsBackground = true, Name = "Room server" };
        _thread.Start();
        return true;
    }

    /// <summary>Binds without a thread of its own: the caller runs each pass with <see cref="Pass"/>.</summary>
    internal bool StartStepped(IPAddress address, int port = 0) => Bind(address, port);

    private bool Bind(IPAddress address, int port)
    {
        if (_thread != null || _stopping || _manager.IsRunning) throw new InvalidOperationException("A room server starts once");
        if (!_manager.StartInManualMode(address, IPAddress.IPv6Any, port)) return false;
        Address = address;
        Port = _manager.LocalPort;
        _clock.Start();
        _last = _clock.Elapsed.TotalSeconds;
        _junkReportedAt = Now;
        return true;
    }

    /// <summary>Blocks until <see cref="Stop"/> is called or the thread ends; for the standalone server.</summary>
    public void Wait() => _thread?.Join();

    /// <summary>Disconnects every client and stops the thread.</summary>
    public void Stop()
    {
        if (_thread == null && !_manager.IsRunning) return;
        _stopping = true;
        _thread?.Join();
        _thread = null;
        _manager.Stop(sendDisconnectMessages: true);
    }

    public void Dispose() => Stop();

    private void Run()
    {
        while (!_stopping)
        {
            // Every pass walks all connections, so passes are kept to about one a millisecond: a rest unless
            // a backlog is waiting. That costs at most a millisecond of delay and saves most of a core.
            if (!Pass()) Thread.Sleep(1);
        }
    }

    /// <summary>
    /// One pass: reads the socket until it is empty or <see cref="ReceiveBudget"/> is spent, handles what came,
    /// sends. True when datagrams may be waiting still, so the next pass should start at once.
    /// </summary>
    internal bool Pass()
    {
        using var counting = TransportLog.CountOnThisThread(_transportLog);
        double start = Now;
        long before = _filter.Datagrams;
        bool emptied = false;
        try
        {
            while (true)
            {
                long batchStart = _filter.Datagrams;
                _manager.PollEvents();
                DropSplitSenders();
                if (_filter.Datagrams - batchStart < ReceiveBatch)
                {
                    emptied = true;
                    break;
                }
                if (Now - start >= ReceiveBudget) break;
            }
            _logic.Tick(Now);
        }
        catch (Exception e)
        {
            // A fault that repeats every pass is logged once, not a thousand times a second.
            if (e.Message != _lastFault) _log("Room server: " + e);
            _lastFault = e.Message;
        }
        // Counters first: the messages of this pass leave in ManualUpdate, so a client never hears of a
        // change before the counters show it.
        Volatile.Write(ref _clientCount, _logic.ClientCount);
        Volatile.Write(ref _roomCount, _logic.RoomCount);
        Volatile.Write(ref _droppedCount, _logic.DroppedCount);
        Volatile.Write(ref _unusablePoseCount, _logic.UnusablePoseCount);
        Volatile.Write(ref _junkCount, _transportLog.Junk + _filter.SplitDropped);
        // The transport keeps real time even under a test's clock, so its connections neither stall nor time out.
        double real = _clock.Elapsed.TotalSeconds;
        _manager.ManualUpdate((float)((real - _last) * 1000));
        _last = real;
        double now = Now;
        if (now - _junkReportedAt >= JunkReportInterval) ReportJunk(now);
        return !emptied || _filter.Datagrams - before >= BacklogPackets;
    }

    private void DropSplitSenders()
    {
        if (!_filter.HasSplitSenders) return;
        _filter.TakeSplitSenders(_splitSenders);
        foreach (var peer in _splitSenders) _logic.SentSplitMessage(peer, Now);
        _splitSenders.Clear();
    }

    /// <summary>Says how much junk came since the last report, and what else the transport complained of.</summary>
    private void ReportJunk(double now)
    {
        double minutes = (now - _junkReportedAt) / 60;
        _junkReportedAt = now;
        long junk = _transportLog.Junk - _junkReported, split = _filter.SplitDropped - _splitReported, others = _transportLog.Others - _othersReported;
        _junkReported = _transportLog.Junk;
        _splitReported = _filter.SplitDropped;
        _othersReported = _transportLog.Others;
        string period = minutes < 1.5 ? "the last minute" : $"the last {minutes:0} minutes";
        if (junk + split > 0)
            _log($"Room server dropped {junk + split} junk datagrams in {period}" + (split > 0 ? $", {split} of them parts of split messages" : ""));
        if (others > 0)
            _log($"Room server: the transport reported {others} other faults in {period}, the first: {string.Join(" | ", _transportLog.FirstOthers)}");
        _transportLog.ForgetLines();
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
        var refusal = _logic.CheckConnection(request.RemoteEndPoint.Address);
        if (refusal != OnlineError.None)
        {
            request.Reject([Wire.Version, (byte)refusal]);
            return;
        }
        request.Accept();
    }
}
