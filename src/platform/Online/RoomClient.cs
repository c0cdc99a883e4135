/*
 * Keeps one LiteNetLib connection to a room server and a local copy of what that server reports:
 * the room list, the current room, its players and its networked objects. Requests check State,
 * encode a message into a reused writer and hand it to the peer; replies are picked up by Pump,
 * which polls the transport so that OnReceive and ServerMessage can decode them, update the local
 * copy and queue events for Raise. That copy is updated before the handlers run, so a handler sees
 * the newest state, not the state at the moment of its event. Connect comes first, and Pump must
 * then be called regularly, since replies are read and handlers run nowhere else. The queue and
 * the local copy have no locks, so calls belong on the thread that pumps.
 */
using System.Net;
using System.Numerics;
using Countersteer.Online.Client;
using Countersteer.Online.Protocol;
using LiteNetLib;

namespace Countersteer.Online;

/// <summary>
/// One player's connection to a room server: the lobby, rooms, networked objects and car states. Independent of
/// the engine, so tests and benchmarks run many in one process. Every callback is queued and raised only by
/// <see cref="Pump"/>, never inside the call that caused it; the game pumps once a frame on its main loop.
/// Requests made at the wrong step are answered by the matching failure callback with <see cref="OnlineError.NotAllowedNow"/>.
/// </summary>
public sealed class RoomClient : IDisposable
{
    /// <summary>Receives a car state of another player's view; <paramref name="receivedAt"/> is this client's <see cref="NetworkClock"/>.</summary>
    public delegate void CarStateHandler(int viewId, in CarState state, double receivedAt);

    private readonly RoomClientOptions _options;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    /// <summary>
    /// Reused for each control message: one must be begun, filled and sent before the next is
    /// begun. Car states have a writer of their own.
    /// </summary>
    private readonly PacketWriter _control = new(Wire.MaxClientControlSize);
    private readonly PacketWriter _state = new(Wire.CarStateSize);
    /// <summary>
    /// Events waiting for the next delivery. Handlers that make requests add to this list while
    /// Pump walks the other one, so the walk is not disturbed.
    /// </summary>
    private readonly List<ClientEvent> _queue = new();
    private readonly List<ClientEvent> _delivering = new();
    /// <summary>
    /// Keyed by view number. This player's own objects are added by CreateObject without waiting
    /// for the server; those of others come from server messages.
    /// </summary>
    private readonly Dictionary<int, NetworkObjectInfo> _objects = new();
    private readonly List<RoomPlayer> _players = new();
    /// <summary>
    /// The peer whose events count. Each path that ends the connection sets it to null, and the
    /// listener callbacks ignore any other peer, so late events of a closed connection have no
    /// effect.
    /// </summary>
    private NetPeer? _server;
    /// <summary>
    /// Lobby membership as the server last reported it, kept apart from State because State reads
    /// Joining during a join. A failed join uses it to choose the state to go back to.
    /// </summary>
    private bool _inLobby;
    private bool _sentSinceUpdate;
    /// <summary>
    /// The latest valid name asked for before the connection was ready. It survives a failed
    /// connection attempt and is cleared when Welcome sends it.
    /// </summary>
    private string? _pendingNickname;
    /// <summary>
    /// NetworkClock time of the last manual transport update; Flush takes the elapsed time from it.
    /// </summary>
    private double _lastUpdate;
    /// <summary>
    /// Last slot CreateObject handed out in this room, 0 when none has been.
    /// </summary>
    private int _nextViewSlot;
    private bool _disposed;
    private bool _pumping;

    public RoomClient(RoomClientOptions? options = null)
    {
        _options = options ?? RoomClientOptions.Default;
        // Connection attempts are 250 ms apart, so the timeout divided by 250 gives their number:
        // 5000 ms makes 20 attempts, while 100 ms would give 0 and is raised to 1. AutoRecycle
        // takes the packet reader back once the receive handler returns, so nothing may hold on to
        // its bytes after that.
        _net = new NetManager(_listener)
        {
            IPv6Enabled = false,
            ChannelsCount = Wire.ChannelCount,
            AutoRecycle = true,
            ReconnectDelay = 250,
            MaxConnectAttempts = Math.Max(1, _options.ConnectTimeoutMs / 250),
            DisconnectTimeout = _options.DisconnectTimeoutMs,
        };
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    public event Action? ConnectedToMaster;
    public event Action? JoinedLobby;
    public event Action<OnlineError, string>? JoinLobbyFailed;
    /// <summary>
    /// Follows the server's LeftLobby message. Entering a room clears the lobby flag without
    /// queueing this event.
    /// </summary>
    public event Action? LeftLobby;
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;
    public event Action<OnlineError, string>? JoinRandomFailed;
    public event Action<OnlineError, string>? JoinRoomFailed;
    public event Action<OnlineError, string>? CreateRoomFailed;
    public event Action<OnlineError, string>? NicknameRefused;
    public event Action<string>? NicknameSet;
    /// <summary>
    /// Queued ahead of the ObjectCreated events for the objects already in the room, though Objects
    /// holds them by the time this is raised.
    /// </summary>
    public event Action? JoinedRoom;
    /// <summary>
    /// Follows LeaveRoom. Losing the connection while in a room raises Disconnected without this
    /// event.
    /// </summary>
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerEntered;
    public event Action<RoomPlayer>? PlayerLeft;
    public event Action<RoomPlayer>? PlayerNicknameChanged;
    /// <summary>Another player's networked object appeared (also each one already in a room this client joins).</summary>
    public event Action<NetworkObjectInfo>? ObjectCreated;
    /// <summary>Another player's networked object is gone, destroyed by its owner or because its owner left.</summary>
    public event Action<int>? ObjectDestroyed;
    public event CarStateHandler? CarStateReceived;
    /// <summary>Another player set data on one of its networked objects (also each one set before this client joined).</summary>
    public event Action<int, byte[]>? ObjectDataReceived;
    /// <summary>
    /// Raised for a refused or failed attempt, a lost server, a broken protocol and the client's
    /// own Disconnect. Room, players, objects and room list are emptied before it is queued.
    /// </summary>
    public event Action<DisconnectCause, string>? Disconnected;

    /// <summary>
    /// Connect leads to Connecting and Welcome to Connected; the lobby messages switch between
    /// Connected and InLobby. A join request leads to Joining, and from there to InRoom, or back to
    /// the earlier state when it fails. LeaveRoom returns to Connected, and any loss of the server
    /// to Disconnected.
    /// </summary>
    public RoomClientState State { get; private set; } = RoomClientState.Disconnected;

    /// <summary>Connected, with no join on its way: lobby and room requests are taken.</summary>
    public bool IsConnectedAndReady => State is RoomClientState.Connected or RoomClientState.InLobby or RoomClientState.InRoom;

    /// <summary>The nickname the server confirmed; empty until connected.</summary>
    public string Nickname { get; private set; } = "";

    /// <summary>The server's number for this connection, for logs.</summary>
    public int ClientId { get; private set; }

    /// <summary>The latest room list from the lobby.</summary>
    public IReadOnlyList<RoomInfo> RoomList { get; private set; } = [];

    /// <summary>The current room's name, or null outside a room.</summary>
    public string? RoomName { get; private set; }

    /// <summary>
    /// Taken from the join reply and not updated by later messages; false outside a room.
    /// </summary>
    public bool RoomIsVisible { get; private set; }

    /// <summary>
    /// Taken from the join reply; 0 outside a room.
    /// </summary>
    public byte RoomMaxPlayers { get; private set; }

    /// <summary>This player's actor number in the current room, 0 outside a room.</summary>
    public int ActorNumber { get; private set; }

    /// <summary>The players of the current room, this one included, in join order.</summary>
    public IReadOnlyList<RoomPlayer> Players => _players;

    /// <summary>Every networked object of the current room, this player's own included.</summary>
    public IReadOnlyDictionary<int, NetworkObjectInfo> Objects => _objects;

    /// <summary>Starts connecting; <see cref="ConnectedToMaster"/> or <see cref="Disconnected"/> follows from a pump.</summary>
    public void Connect(string host, int port)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // A second call while connecting or connected is ignored without an event.
        if (State != RoomClientState.Disconnected) return;
        State = RoomClientState.Connecting;
        try
        {
            // The transport keeps running after a disconnect, so a later Connect reuses it. In
            // manual mode port 0 lets the system pick a free local port.
            if (!_net.IsRunning && !(_options.BackgroundTransport ? _net.Start() : _net.StartInManualMode(0)))
                throw new InvalidOperationException("no local port");
            // Without this the first manual update would count all the time since the clock's zero
            // as elapsed, which could use up the connection timeout at once.
            _lastUpdate = NetworkClock.Now;
            // The request is the protocol version byte followed by the connect tag.
            byte[] request = [Wire.Version, .. Wire.ConnectTag];
            // Resolving a host name blocks the caller until DNS answers; a literal address skips
            // the lookup.
            _server = _net.Connect(new IPEndPoint(Resolve(host), port), request);
            if (_server == null) throw new InvalidOperationException("the connection could not be started");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
        {
            // Failures such as an unknown host or a port out of range are reported as an event,
            // like a server that does not answer, so callers have one path to handle. The state
            // returns to Disconnected, which allows another Connect.
            _server = null;
            ResetToDisconnected();
            Enqueue(new ClientEvent { Kind = ClientEventKind.Disconnected, Cause = DisconnectCause.CouldNotReachServer, Item = $"{host}:{port}: {e.Message}" });
        }
    }

    /// <summary>Leaves any room and closes the connection; nothing happens when there is none.</summary>
    public void Disconnect()
    {
        if (State == RoomClientState.Disconnected) return;
        var server = _server;
        // Cleared before the peer is closed, so the transport's own disconnect event no longer
        // matches and a second Disconnected is not queued.
        _server = null;
        if (server != null)
        {
            _net.DisconnectPeer(server);
            // Pushes the disconnect out now, without waiting for the next pump.
            Flush();
        }
        ResetToDisconnected();
        Enqueue(new ClientEvent { Kind = ClientEventKind.Disconnected, Cause = DisconnectCause.ClientDisconnected, Item = "Disconnected" });
    }

    /// <summary>Asks for a nickname; remembered and sent on connection when not connected yet.</summary>
    public void SetNickname(string name)
    {
        // The name is judged before the state, so a bad one is refused at once and never
        // remembered for later.
        if (JudgeName(name) is var error && error != OnlineError.None)
        {
            Fail(ClientEventKind.NicknameRefused, error);
            return;
        }
        // Joining is let through because the connection is up, although IsConnectedAndReady is
        // false then. Before Welcome the name is stored, and a later call replaces it.
        if (!IsConnectedAndReady && State != RoomClientState.Joining)
        {
            _pendingNickname = name;
            return;
        }
        var w = _control.Begin(MessageType.SetNickname);
        w.WriteString(name);
        SendControl(w);
    }

    public void JoinLobby()
    {
        // InLobby is accepted too: the request is sent again and the server answers it. State does
        // not change here but when the JoinedLobby message arrives.
        if (State != RoomClientState.Connected && State != RoomClientState.InLobby)
        {
            Fail(ClientEventKind.JoinLobbyFailed, OnlineError.NotAllowedNow);
            return;
        }
        SendControl(_control.Begin(MessageType.JoinLobby));
    }

    public void LeaveLobby()
    {
        // InLobby remains until the server confirms, so a repeated call before then sends a second
        // request.
        if (State != RoomClientState.InLobby) return;
        SendControl(_control.Begin(MessageType.LeaveLobby));
    }

    public void JoinRandomRoom()
    {
        // BeginJoin has already queued the failure event when it returns false.
        if (!BeginJoin(ClientEventKind.JoinRandomFailed)) return;
        SendControl(_control.Begin(MessageType.JoinRandomRoom));
    }

    public void JoinRoom(string name)
    {
        if (JudgeName(name) is var error && error != OnlineError.None)
        {
            Fail(ClientEventKind.JoinRoomFailed, error);
            return;
        }
        // Comes after the name check, because it moves State to Joining: a bad name refused later
        // would leave the client waiting for a reply to a request it never sent.
        if (!BeginJoin(ClientEventKind.JoinRoomFailed)) return;
        var w = _control.Begin(MessageType.JoinRoom);
        w.WriteString(name);
        SendControl(w);
    }

    /// <summary>Creates a room and joins it. No name: the server gives one. No options: visible, 4 players.</summary>
    public void CreateRoom(string? name, RoomOptions? options = null)
    {
        // A null name is valid here and skips the check.
        if (name != null && JudgeName(name) is var error && error != OnlineError.None)
        {
            Fail(ClientEventKind.CreateRoomFailed, error);
            return;
        }
        if (!BeginJoin(ClientEventKind.CreateRoomFailed)) return;
        // The flags tell the reader which optional parts follow, so they are written first and the
        // parts keep a fixed order: name, visibility, player limit. With a name and no options,
        // HasName alone is set and the message ends after the name.
        var flags = (name != null ? MessageCodec.CreateRoomFlags.HasName : 0) | (options != null ? MessageCodec.CreateRoomFlags.HasOptions : 0);
        var w = _control.Begin(MessageType.CreateRoom);
        w.WriteByte((byte)flags);
        if (name != null) w.WriteString(name);
        if (options != null)
        {
            w.WriteBool(options.IsVisible);
            w.WriteByte(options.MaxPlayers);
        }
        SendControl(w);
    }

    /// <summary>Leaves the current room; this player's objects are destroyed for the others.</summary>
    public void LeaveRoom()
    {
        if (State != RoomClientState.InRoom) return;
        SendControl(_control.Begin(MessageType.LeaveRoom));
        // The room is left without waiting for the server. Messages about the old room that are
        // still on their way are dropped, since their cases require InRoom, and that holds even if
        // a new join has already begun.
        ClearRoom();
        State = RoomClientState.Connected;
        Enqueue(new ClientEvent { Kind = ClientEventKind.LeftRoom });
    }

    /// <summary>
    /// Creates a networked object owned by this player for everyone in the room and returns its view number
    /// at once; the others get <see cref="ObjectCreated"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">Not in a room, or this player owns the most objects allowed.</exception>
    /// <exception cref="ArgumentException">The template name breaks <see cref="NameRules"/>.</exception>
    public int CreateObject(string template, Vector3 position, Quaternion rotation, byte group = 0)
    {
        if (State != RoomClientState.InRoom) throw new InvalidOperationException("Networked objects are created in a room");
        var nameError = NameRules.Check(template);
        if (nameError != OnlineError.None) throw new ArgumentException($"Template name \"{template}\": {OnlineErrorText.Describe(nameError)}", nameof(template));
        // Own objects are counted afresh from the dictionary, so a destroyed one makes room under
        // the limit at once.
        int owned = 0;
        foreach (var o in _objects.Values)
            if (o.OwnerActor == ActorNumber) owned++;
        if (owned >= Wire.MaxObjectsPerPlayer) throw new InvalidOperationException($"A player owns at most {Wire.MaxObjectsPerPlayer} networked objects");
        int viewId;
        do
        {
            // Slots run from 1 to ViewsPerActor - 1 and then wrap, never giving 0. Were
            // ViewsPerActor 1000, actor 3 would get views 3001 to 3999 and then 3001 again, since
            // 999 % 999 + 1 is 1. Moving on instead of taking the lowest free slot keeps a
            // destroyed view's number out of use for as long as possible. The loop needs a free
            // slot to end, so the object limit must not exceed ViewsPerActor - 1.
            _nextViewSlot = _nextViewSlot % (Wire.ViewsPerActor - 1) + 1;
            viewId = ActorNumber * Wire.ViewsPerActor + _nextViewSlot;
        }
        while (_objects.ContainsKey(viewId));
        var info = new NetworkObjectInfo(viewId, ActorNumber, template, position, rotation, group);
        // Added before the server hears of it, so SetObjectData and SendCarState accept the view
        // as soon as this returns. ObjectCreated is not raised for it here.
        _objects.Add(viewId, info);
        var w = _control.Begin(MessageType.CreateObject);
        MessageCodec.WriteObject(w, info);
        SendControl(w);
        return viewId;
    }

    /// <summary>
    /// Sets data of one of this player's networked objects (at most 64 bytes; a car's paint and wheels) for everyone
    /// in the room, players who join later included; the others get <see cref="ObjectDataReceived"/>.
    /// </summary>
    /// <exception cref="ArgumentException">More than 64 bytes, or a view this player does not own.</exception>
    public void SetObjectData(int viewId, ReadOnlySpan<byte> data)
    {
        // The size is checked before the state, so oversized data throws even outside a room,
        // while an unknown view is ignored.
        if (data.Length > Wire.MaxObjectDataSize) throw new ArgumentException($"Object data of {data.Length} bytes; at most {Wire.MaxObjectDataSize}", nameof(data));
        if (State != RoomClientState.InRoom || !_objects.TryGetValue(viewId, out var info)) return;
        if (info.OwnerActor != ActorNumber) throw new ArgumentException($"View {viewId} belongs to player {info.OwnerActor}", nameof(viewId));
        var w = _control.Begin(MessageType.SetObjectData);
        w.WriteInt32(viewId);
        w.WriteBlob(data);
        SendControl(w);
    }

    /// <summary>Destroys one of this player's networked objects for everyone; unknown views are ignored.</summary>
    /// <exception cref="InvalidOperationException">The view belongs to another player.</exception>
    public void DestroyObject(int viewId)
    {
        if (State != RoomClientState.InRoom || !_objects.TryGetValue(viewId, out var info)) return;
        if (info.OwnerActor != ActorNumber) throw new InvalidOperationException($"View {viewId} belongs to actor {info.OwnerActor}, not to this player");
        // Removed locally at once, so later car states for this view are not sent and no
        // ObjectDestroyed is raised to its owner.
        _objects.Remove(viewId);
        var w = _control.Begin(MessageType.DestroyObject);
        w.WriteInt32(viewId);
        SendControl(w);
    }

    /// <summary>Sends the state of one of this player's cars, unreliable and sequenced; ignored outside a room.</summary>
    public void SendCarState(int viewId, in CarState state)
    {
        // Unknown views and views of other players are ignored without an exception, unlike in
        // DestroyObject, so a car may go on sending for a moment after its object is gone.
        if (State != RoomClientState.InRoom || _server == null || !_objects.TryGetValue(viewId, out var info) || info.OwnerActor != ActorNumber) return;
        MessageCodec.WriteCarState(_state, MessageType.CarState, viewId, state);
        // Sequenced delivery drops a packet that arrives after a newer one and does not resend
        // lost ones: a fresh state makes an old one useless.
        _server.Send(_state.Written, Wire.StateChannel, DeliveryMethod.Sequenced);
        _sentSinceUpdate = true;
    }

    /// <summary>Receives from the network and raises the callbacks queued before this call, in order.</summary>
    /// <remarks>
    /// A pump from inside one of its own callbacks does nothing. An exception from a handler leaves this call;
    /// the events after it are raised by the next pump.
    /// </remarks>
    public void Pump()
    {
        if (_disposed || _pumping) return;
        _pumping = true;
        try
        {
            // The listener callbacks run inside this call, on the pumping thread. Polling comes
            // before the queue is taken, so what has just arrived is raised in this same pump.
            if (_net.IsRunning) _net.PollEvents();
            // Runs before the handlers, so what they send waits for the next pump, or for the
            // transport's own tick in background mode.
            Flush();
            _delivering.Clear();
            // The batch is moved out first: events that handlers queue go to the emptied list and
            // are raised by the next pump, which keeps one pump finite.
            _delivering.AddRange(_queue);
            _queue.Clear();
            int next = 0;
            try
            {
                while (next < _delivering.Count) Raise(_delivering[next++]);
            }
            finally
            {
                // A throwing handler ends this pump; the events after it wait for the next one, not lost.
                if (next < _delivering.Count) _queue.InsertRange(0, _delivering.GetRange(next, _delivering.Count - next));
            }
        }
        finally
        {
            _delivering.Clear();
            _pumping = false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Disconnected is not raised for this, since Pump does nothing once the client is
        // disposed.
        if (_server != null) _net.DisconnectPeer(_server);
        // Must come before Stop, so that the disconnect gets onto the wire while the transport
        // still runs.
        Flush();
        _server = null;
        _net.Stop();
        _disposed = true;
    }

    /// <summary>Sends raw bytes as a client would; lets tests play a hostile client.</summary>
    internal void SendRaw(ReadOnlySpan<byte> data, bool stateChannel = false)
    {
        if (_server == null) return;
        if (stateChannel) _server.Send(data, Wire.StateChannel, DeliveryMethod.Sequenced);
        else _server.Send(data, Wire.ControlChannel, DeliveryMethod.ReliableOrdered);
        _sentSinceUpdate = true;
    }

    private static IPAddress Resolve(string host)
    {
        // Picks the first IPv4 address because the transport runs with IPv6 off. The exception for
        // a host without one is caught by Connect and becomes a Disconnected event.
        if (IPAddress.TryParse(host, out var address)) return address;
        foreach (var a in Dns.GetHostAddresses(host))
            if (a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork) return a;
        throw new ArgumentException($"no IPv4 address for {host}");
    }

    /// <summary>The server's judgement of a name, made here first so a name it would refuse is not sent.</summary>
    private static OnlineError JudgeName(string name) =>
        PacketWriter.FitsOnWire(name) ? NameRules.Check(name) : OnlineError.NameCannotBeSent;

    /// <summary>
    /// Gate shared by the three join requests. Once it has set Joining, another join is refused
    /// with NotAllowedNow until the server answers, so one join at most is in flight. The lobby
    /// flag is left alone for RequestFailed to use.
    /// </summary>
    private bool BeginJoin(ClientEventKind failure)
    {
        if (State != RoomClientState.Connected && State != RoomClientState.InLobby)
        {
            Fail(failure, OnlineError.NotAllowedNow);
            return false;
        }
        State = RoomClientState.Joining;
        return true;
    }

    private void SendControl(PacketWriter w)
    {
        // Without a peer the message is dropped silently; callers have checked State where it
        // matters.
        if (_server == null) return;
        // Reliable and ordered, so the server handles control messages in the order of the calls
        // here.
        _server.Send(w.Written, Wire.ControlChannel, DeliveryMethod.ReliableOrdered);
        _sentSinceUpdate = true;
    }

    /// <summary>Pushes what was sent this frame onto the wire now rather than at the transport's next tick.</summary>
    private void Flush()
    {
        if (!_net.IsRunning) return;
        if (_options.BackgroundTransport)
        {
            // The transport has its own thread in this mode and is woken early when something was
            // sent.
            if (_sentSinceUpdate) _net.TriggerUpdate();
        }
        else
        {
            double now = NetworkClock.Now;
            // No thread drives the transport in this mode, so this call does its sending,
            // resending and timeouts. It takes milliseconds while the clock counts seconds: from
            // 10.000 to 10.016 is 16.
            _net.ManualUpdate((float)((now - _lastUpdate) * 1000));
            _lastUpdate = now;
        }
        _sentSinceUpdate = false;
    }

    private void Fail(ClientEventKind kind, OnlineError error) => Enqueue(new ClientEvent { Kind = kind, Error = error });

    private void Enqueue(in ClientEvent e) => _queue.Add(e);

    /// <summary>
    /// Empties the room's data but leaves State, which each caller sets itself.
    /// </summary>
    private void ClearRoom()
    {
        RoomName = null;
        RoomIsVisible = false;
        RoomMaxPlayers = 0;
        ActorNumber = 0;
        _players.Clear();
        _objects.Clear();
    }

    /// <summary>
    /// Every way of losing or closing the connection ends here. Nickname, ClientId and a pending
    /// nickname are kept.
    /// </summary>
    private void ResetToDisconnected()
    {
        ClearRoom();
        _inLobby = false;
        // The list of a server this client no longer hears from is not the rooms that exist.
        RoomList = [];
        State = RoomClientState.Disconnected;
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != _server) return;
        // Read before the reset below overwrites State. Connected here means that Welcome has
        // arrived, not just that the transport linked up.
        bool wasConnected = State != RoomClientState.Connecting;
        _server = null;
        ResetToDisconnected();
        DisconnectCause cause;
        string text;
        var data = info.AdditionalData;
        // A reason is accepted as exactly two bytes, the protocol version and an error code;
        // anything else counts as None. Peeking does not advance the reader, so the code is still
        // at index 1 of the remaining bytes.
        OnlineError reason = data is { AvailableBytes: 2 } && data.PeekByte() == Wire.Version
            ? (OnlineError)data.GetRemainingBytesSpan()[1]
            : OnlineError.None;
        switch (info.Reason)
        {
            case DisconnectReason.ConnectionRejected:
                cause = DisconnectCause.RefusedByServer;
                text = "Refused by the room server: " + OnlineErrorText.Describe(reason);
                break;
            // A close without a reason does not match and falls through to the default case.
            case DisconnectReason.RemoteConnectionClose when reason != OnlineError.None:
                cause = DisconnectCause.DroppedByServer;
                text = "Dropped by the room server: " + OnlineErrorText.Describe(reason);
                break;
            case DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable when !wasConnected:
                cause = DisconnectCause.CouldNotReachServer;
                text = "Could not reach the room server";
                break;
            default:
                // Timeouts end up here among others. A server that falls silent before its Welcome
                // counts as not reached, one that does so later as lost.
                cause = wasConnected ? DisconnectCause.LostServer : DisconnectCause.CouldNotReachServer;
                text = wasConnected ? "Lost the room server" : "Could not reach the room server";
                break;
        }
        Enqueue(new ClientEvent { Kind = ClientEventKind.Disconnected, Cause = cause, Error = reason, Item = text });
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        // Also skips packets still queued from a server dropped earlier in the same poll.
        if (peer != _server) return;
        var data = reader.GetRemainingBytesSpan();
        try
        {
            if (data.Length > Wire.MaxServerMessageSize) throw new ProtocolException($"a message of {data.Length} bytes");
            var r = new PacketReader(data);
            var type = r.ReadHeader();
            if (channel >= Wire.StateChannel)
            {
                // Car states have a channel to themselves; any other type on it breaks the
                // protocol, as does a car state on the control channel, which ServerMessage does
                // not know.
                if (type != MessageType.RemoteCarState) throw new ProtocolException($"message type {(byte)type} on the car-state channel");
                var state = MessageCodec.ReadCarState(ref r, out int viewId);
                // The two channels are not ordered against each other, so a state can arrive
                // before its object is announced or after it is destroyed. Such a state is dropped
                // and not treated as a protocol error.
                if (State == RoomClientState.InRoom && _objects.TryGetValue(viewId, out var o) && o.OwnerActor != ActorNumber)
                    Enqueue(new ClientEvent { Kind = ClientEventKind.CarStateReceived, Id = viewId, State = state, ReceivedAt = NetworkClock.Now });
                return;
            }
            ServerMessage(type, ref r);
        }
        catch (ProtocolException e)
        {
            // A server that breaks the protocol cannot be followed any further.
            var server = _server;
            // Cleared first so that the peer's disconnect event is ignored and this is the one
            // Disconnected queued. The flush later in the same pump sends the disconnect.
            _server = null;
            if (server != null) _net.DisconnectPeer(server);
            ResetToDisconnected();
            Enqueue(new ClientEvent { Kind = ClientEventKind.Disconnected, Cause = DisconnectCause.LostServer, Item = "Lost the room server: " + e.Message });
        }
    }

    /// <summary>
    /// Applies one control message. The room cases read it to its end before looking at State, so a
    /// malformed message ends the connection even when its content would have been ignored. Runs
    /// inside OnReceive, which turns a ProtocolException into a disconnect.
    /// </summary>
    private void ServerMessage(MessageType type, ref PacketReader r)
    {
        switch (type)
        {
            case MessageType.Welcome:
            {
                ClientId = r.ReadInt32();
                Nickname = r.ReadString();
                r.ExpectEnd();
                if (State != RoomClientState.Connecting) throw new ProtocolException("a second welcome");
                State = RoomClientState.Connected;
                Enqueue(new ClientEvent { Kind = ClientEventKind.ConnectedToMaster });
                if (_pendingNickname is { } nick)
                {
                    // State is already Connected here, so SetNickname sends the name; with the old
                    // state it would only store it again.
                    _pendingNickname = null;
                    SetNickname(nick);
                }
                break;
            }
            case MessageType.NicknameSet:
                Nickname = r.ReadString();
                r.ExpectEnd();
                Enqueue(new ClientEvent { Kind = ClientEventKind.NicknameSet, Item = Nickname });
                break;
            case MessageType.RequestFailed:
                RequestFailed((MessageType)r.ReadByte(), (OnlineError)r.ReadByte());
                r.ExpectEnd();
                break;
            case MessageType.JoinedLobby:
                r.ExpectEnd();
                _inLobby = true;
                // During a join State stays Joining and the flag alone is set, so a failed join
                // then returns to InLobby.
                if (State == RoomClientState.Connected) State = RoomClientState.InLobby;
                Enqueue(new ClientEvent { Kind = ClientEventKind.JoinedLobby });
                break;
            case MessageType.LeftLobby:
                r.ExpectEnd();
                _inLobby = false;
                if (State == RoomClientState.InLobby) State = RoomClientState.Connected;
                Enqueue(new ClientEvent { Kind = ClientEventKind.LeftLobby });
                break;
            case MessageType.RoomList:
                ReadRoomList(ref r);
                break;
            case MessageType.JoinedRoom:
                ReadJoinedRoom(ref r);
                break;
            case MessageType.LeftRoom:
                // Already left locally when asked.
                r.ExpectEnd();
                break;
            case MessageType.PlayerEntered:
            {
                // Arguments are evaluated left to right, so the number is read before the name, as
                // they lie in the message.
                var player = new RoomPlayer(r.ReadInt32(), r.ReadString());
                r.ExpectEnd();
                if (State != RoomClientState.InRoom) return;
                _players.Add(player);
                Enqueue(new ClientEvent { Kind = ClientEventKind.PlayerEntered, Item = player });
                break;
            }
            case MessageType.PlayerLeft:
            {
                int actor = r.ReadInt32();
                r.ExpectEnd();
                if (State != RoomClientState.InRoom) return;
                int index = _players.FindIndex(p => p.ActorNumber == actor);
                // An actor not in the list is ignored without an event.
                if (index < 0) return;
                var player = _players[index];
                // The player's objects stay in Objects until their own ObjectDestroyed messages
                // arrive.
                _players.RemoveAt(index);
                Enqueue(new ClientEvent { Kind = ClientEventKind.PlayerLeft, Item = player });
                break;
            }
            case MessageType.PlayerNickname:
            {
                var renamed = new RoomPlayer(r.ReadInt32(), r.ReadString());
                r.ExpectEnd();
                if (State != RoomClientState.InRoom) return;
                int index = _players.FindIndex(p => p.ActorNumber == renamed.ActorNumber);
                if (index < 0) return;
                // Replaced in place, which keeps the join order.
                _players[index] = renamed;
                Enqueue(new ClientEvent { Kind = ClientEventKind.PlayerNicknameChanged, Item = renamed });
                break;
            }
            case MessageType.ObjectCreated:
            {
                var o = MessageCodec.ReadObject(ref r);
                r.ExpectEnd();
                // An object of this player's own is skipped, because CreateObject has already
                // stored it.
                if (State != RoomClientState.InRoom || o.OwnerActor == ActorNumber) return;
                // A repeated view number replaces the earlier entry, where Add would throw.
                _objects[o.ViewId] = o;
                Enqueue(new ClientEvent { Kind = ClientEventKind.ObjectCreated, Item = o });
                break;
            }
            case MessageType.ObjectDestroyed:
            {
                int viewId = r.ReadInt32();
                r.ExpectEnd();
                // Remove returns false for an unknown view, so no event is raised for an object
                // that handlers were not told about.
                if (State != RoomClientState.InRoom || !_objects.Remove(viewId)) return;
                Enqueue(new ClientEvent { Kind = ClientEventKind.ObjectDestroyed, Id = viewId });
                break;
            }
            case MessageType.ObjectData:
            {
                int viewId = r.ReadInt32();
                var data = r.ReadBlob(Wire.MaxObjectDataSize);
                r.ExpectEnd();
                if (State != RoomClientState.InRoom || !_objects.TryGetValue(viewId, out var o) || o.OwnerActor == ActorNumber) return;
                // The data is passed on and not stored; a handler that needs it later must keep
                // it.
                Enqueue(new ClientEvent { Kind = ClientEventKind.ObjectDataReceived, Id = viewId, Item = data });
                break;
            }
            default:
                throw new ProtocolException($"unknown message type {(byte)type} from the server");
        }
    }

    private void RequestFailed(MessageType request, OnlineError error)
    {
        ClientEventKind? kind = request switch
        {
            MessageType.JoinRandomRoom => ClientEventKind.JoinRandomFailed,
            MessageType.JoinRoom => ClientEventKind.JoinRoomFailed,
            MessageType.CreateRoom => ClientEventKind.CreateRoomFailed,
            MessageType.SetNickname => ClientEventKind.NicknameRefused,
            MessageType.JoinLobby => ClientEventKind.JoinLobbyFailed,
            _ => null,
        };
        // A failure of any other request type is ignored without an event.
        if (kind is not { } k) return;
        // The pattern covers all three join kinds, so a refused nickname or lobby request during a
        // join leaves State at Joining.
        if (State == RoomClientState.Joining && k is ClientEventKind.JoinRandomFailed or ClientEventKind.JoinRoomFailed or ClientEventKind.CreateRoomFailed)
        {
            State = _inLobby ? RoomClientState.InLobby : RoomClientState.Connected;
        }
        Fail(k, error);
    }

    private void ReadRoomList(ref PacketReader r)
    {
        int count = r.ReadUInt16();
        // Checked before the list is allocated, as the count alone could ask for up to 65535
        // entries.
        if (count > Wire.MaxListedRooms) throw new ProtocolException($"a room list of {count} rooms");
        var rooms = new List<RoomInfo>(count);
        for (int i = 0; i < count; i++) rooms.Add(new RoomInfo(r.ReadString(), r.ReadByte(), r.ReadByte()));
        r.ExpectEnd();
        // A list that arrives after the lobby was left is dropped; one that arrives during a join
        // from the lobby still counts, as the flag is still set.
        if (!_inLobby) return;
        // Each message brings a new list, so one that a handler kept from an earlier event does
        // not change.
        RoomList = rooms;
        Enqueue(new ClientEvent { Kind = ClientEventKind.RoomListUpdated, Item = rooms });
    }

    /// <summary>
    /// Reads the whole reply into locals and checks it before touching any field, so a malformed
    /// message cannot leave a half-filled room.
    /// </summary>
    private void ReadJoinedRoom(ref PacketReader r)
    {
        string name = r.ReadString();
        bool visible = r.ReadBool();
        byte maxPlayers = r.ReadByte();
        int actor = r.ReadInt32();
        int playerCount = r.ReadByte();
        if (playerCount > RoomOptions.MaxPlayersLimit) throw new ProtocolException($"a room of {playerCount} players");
        var players = new List<RoomPlayer>(playerCount);
        for (int i = 0; i < playerCount; i++) players.Add(new RoomPlayer(r.ReadInt32(), r.ReadString()));
        int objectCount = r.ReadUInt16();
        if (objectCount > RoomOptions.MaxPlayersLimit * Wire.MaxObjectsPerPlayer) throw new ProtocolException($"a room of {objectCount} objects");
        var objects = new List<NetworkObjectInfo>(objectCount);
        for (int i = 0; i < objectCount; i++) objects.Add(MessageCodec.ReadObject(ref r));
        r.ExpectEnd();
        // A join reply is valid solely as the answer to BeginJoin; in any other state the
        // exception closes the connection.
        if (State != RoomClientState.Joining) throw new ProtocolException("joined a room that was not asked for");

        _inLobby = false;
        State = RoomClientState.InRoom;
        RoomName = name;
        RoomIsVisible = visible;
        RoomMaxPlayers = maxPlayers;
        ActorNumber = actor;
        _players.Clear();
        _players.AddRange(players);
        _objects.Clear();
        // Numbering restarts in each room, because view numbers are built on the actor number
        // given for that room.
        _nextViewSlot = 0;
        Enqueue(new ClientEvent { Kind = ClientEventKind.JoinedRoom });
        foreach (var o in objects)
        {
            _objects[o.ViewId] = o;
            Enqueue(new ClientEvent { Kind = ClientEventKind.ObjectCreated, Item = o });
        }
    }

    /// <summary>
    /// Item is untyped, so the cast for each kind must match what was put in when that kind was
    /// queued; a mismatch would throw here, in Pump. An event without subscribers is simply
    /// dropped.
    /// </summary>
    private void Raise(in ClientEvent e)
    {
        string text = OnlineErrorText.Describe(e.Error);
        switch (e.Kind)
        {
            case ClientEventKind.ConnectedToMaster: ConnectedToMaster?.Invoke(); break;
            case ClientEventKind.JoinLobbyFailed: JoinLobbyFailed?.Invoke(e.Error, text); break;
            case ClientEventKind.JoinedLobby: JoinedLobby?.Invoke(); break;
            case ClientEventKind.LeftLobby: LeftLobby?.Invoke(); break;
            case ClientEventKind.RoomListUpdated: RoomListUpdated?.Invoke((IReadOnlyList<RoomInfo>)e.Item!); break;
            case ClientEventKind.JoinRandomFailed: JoinRandomFailed?.Invoke(e.Error, text); break;
            case ClientEventKind.JoinRoomFailed: JoinRoomFailed?.Invoke(e.Error, text); break;
            case ClientEventKind.CreateRoomFailed: CreateRoomFailed?.Invoke(e.Error, text); break;
            case ClientEventKind.NicknameRefused: NicknameRefused?.Invoke(e.Error, text); break;
            case ClientEventKind.NicknameSet: NicknameSet?.Invoke((string)e.Item!); break;
            case ClientEventKind.JoinedRoom: JoinedRoom?.Invoke(); break;
            case ClientEventKind.LeftRoom: LeftRoom?.Invoke(); break;
            case ClientEventKind.PlayerEntered: PlayerEntered?.Invoke((RoomPlayer)e.Item!); break;
            case ClientEventKind.PlayerLeft: PlayerLeft?.Invoke((RoomPlayer)e.Item!); break;
            case ClientEventKind.PlayerNicknameChanged: PlayerNicknameChanged?.Invoke((RoomPlayer)e.Item!); break;
            case ClientEventKind.ObjectCreated: ObjectCreated?.Invoke((NetworkObjectInfo)e.Item!); break;
            case ClientEventKind.ObjectDestroyed: ObjectDestroyed?.Invoke(e.Id); break;
            case ClientEventKind.ObjectDataReceived: ObjectDataReceived?.Invoke(e.Id, (byte[])e.Item!); break;
            case ClientEventKind.CarStateReceived: CarStateReceived?.Invoke(e.Id, e.State, e.ReceivedAt); break;
            case ClientEventKind.Disconnected: Disconnected?.Invoke(e.Cause, (string)e.Item!); break;
        }
    }
}
