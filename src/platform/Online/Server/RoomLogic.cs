/*
 * Turns transport events into lobby and room state and sends the answers. For each peer the caller
 * asks CheckConnection, then reports Connected, any number of Received, and Disconnected; Tick
 * runs alongside with the current time in seconds. Received checks channel, size and rate, then
 * hands the bytes to Control or CarState, whose handlers either change state and notify the room,
 * call Refuse, or throw a ProtocolException that Received turns into Drop. Join and LeaveRoom are
 * where a client's room membership changes, and both mark the room list for Tick to resend. Nearly
 * all outgoing messages are built in the one shared _writer, so each must be sent before the next
 * is begun.
 */
using System.Globalization;
using System.Net;
using Countersteer.Online.Protocol;
using LiteNetLib;

namespace Countersteer.Online.Server;

/// <summary>
/// The lobby and the rooms: checks and carries out every client message. Runs on the server's one thread.
/// A message that breaks the protocol, acts for another player or outside the sender's room, or comes too
/// fast drops that client alone, logged once; a request that is merely refused gets a reason back. A fault of
/// the server's own while handling a message drops that client too, as a server fault, logged with its stack.
/// </summary>
internal sealed class RoomLogic(ServerTransport transport, RoomServerLimits limits, Action<string> log)
{
    /// <summary>A car state arriving this soon after its sender left a room was in flight, not forged.</summary>
    private const double LeftRoomGrace = 2.0;

    /// <summary>Shortest time between two room lists to the lobby, so a busy server does not flood it.</summary>
    private const double RoomListInterval = 0.2;

    /// <summary>How often addresses that hold nothing any more are forgotten.</summary>
    private const double ForgetInterval = 10;

    /// <summary>
    /// Keyed by the transport's peer id. A dropped client stays here until Disconnected removes it,
    /// so it still counts toward the client limit.
    /// </summary>
    private readonly Dictionary<int, ServerClient> _clients = new();
    private readonly RoomDirectory _rooms = new();
    private readonly AddressBook _addresses = new(limits);
    /// <summary>
    /// Shared by the handlers: Begin starts the next message in the same writer, so a Written span
    /// must be sent before anything else calls Begin.
    /// </summary>
    private readonly PacketWriter _writer = new(Wire.MaxServerSendSize);
    /// <summary>
    /// Scratch list of WriteRoomList, kept between calls to avoid allocating and empty outside it.
    /// </summary>
    private readonly List<ServerRoom> _listed = new();
    /// <summary>
    /// Holds the car state being passed on; CarState overwrites it for each one.
    /// </summary>
    private readonly byte[] _relay = new byte[Wire.CarStateSize];
    private readonly Random _random = new();
    private int _nextClientId;
    private bool _roomListDirty;
    /// <summary>
    /// Negative infinity makes the first change go out on the next Tick instead of waiting for the
    /// interval.
    /// </summary>
    private double _roomListSentAt = double.NegativeInfinity;
    private double _forgottenAt;

    public int ClientCount => _clients.Count;
    public int RoomCount => _rooms.Count;
    public int DroppedCount { get; private set; }
    /// <summary>Car creations and states dropped for a pose no game can use.</summary>
    public int UnusablePoseCount { get; private set; }
    /// <summary>Addresses the server keeps a record of; for tests of forgetting them.</summary>
    public int AddressCount => _addresses.Count;

    /// <summary>Called before each request is handled; lets tests stand for a fault of the server's own.</summary>
    internal Action<MessageType>? BeforeRequest;

    public bool HasRoomFor => _clients.Count < limits.MaxClients;

    /// <summary>The refusal for a connection from <paramref name="address"/>, or <see cref="OnlineError.None"/>.</summary>
    public OnlineError CheckConnection(IPAddress address)
    {
        // A full server is reported ahead of the address limit, so a connection that breaks both
        // rules gets ServerFull.
        if (!HasRoomFor) return OnlineError.ServerFull;
        if (_addresses.ConnectionsFrom(address) >= limits.MaxConnectionsPerAddress) return OnlineError.TooManyConnectionsFromAddress;
        return OnlineError.None;
    }

    /// <summary>
    /// Registers the peer without checking any limit; CheckConnection has to be asked beforehand.
    /// The increment here is paired with the decrement in Disconnected.
    /// </summary>
    public void Connected(NetPeer peer)
    {
        // The client id is a running number starting at 1, separate from peer.Id, which the
        // transport can hand out again after a disconnect.
        var client = new ServerClient(peer, ++_nextClientId, limits);
        _clients[peer.Id] = client;
        _addresses.For(client.Address).Connections++;
        var w = _writer.Begin(MessageType.Welcome);
        w.WriteInt32(client.Id);
        w.WriteString(client.Nickname);
        transport.SendControl(client, w.Written);
    }

    /// <summary>
    /// Also the last step for a client that Drop already took out of its room; LeaveRoom then finds
    /// no room and does nothing. A peer that is not registered is ignored, so the address count
    /// goes down once per connection.
    /// </summary>
    public void Disconnected(NetPeer peer, double now)
    {
        if (!_clients.Remove(peer.Id, out var client)) return;
        LeaveRoom(client, now);
        client.InLobby = false;
        _addresses.For(client.Address).Connections--;
    }

    /// <summary>Drops the client of <paramref name="peer"/> for sending part of a split message, which no client needs.</summary>
    public void SentSplitMessage(NetPeer peer, double now)
    {
        if (_clients.TryGetValue(peer.Id, out var client))
            Drop(client, OnlineError.OversizedMessage, "a message split over several packets; a client's messages fit one", now);
    }

    /// <summary>
    /// Entry point for client messages. Exceptions end here: a handler stops by throwing, and the
    /// catch blocks decide which error the client is dropped with.
    /// </summary>
    public void Received(NetPeer peer, ReadOnlySpan<byte> data, byte channel, DeliveryMethod method, double now)
    {
        // Messages of a dropped client can still arrive before its disconnect is reported; they
        // are ignored, so it is neither served nor logged again.
        if (!_clients.TryGetValue(peer.Id, out var client) || client.Dropped) return;
        try
        {
            // Channel and delivery method must match as a pair: sequenced for car states, reliable
            // and ordered for requests. Any other combination ends in the last else and drops the
            // client.
            if (channel == Wire.StateChannel && method == DeliveryMethod.Sequenced)
            {
                // The exact size is required before the state is read, and CarState relies on it
                // when it copies the bytes into _relay.
                if (data.Length != Wire.CarStateSize)
                    throw new ProtocolException($"car state of {data.Length} bytes, not {Wire.CarStateSize}", OnlineError.OversizedMessage);
                if (!client.States.Allow(now)) throw new ProtocolException("car states faster than 40 a second", OnlineError.Flooding);
                CarState(client, data, now);
            }
            else if (channel == Wire.ControlChannel && method == DeliveryMethod.ReliableOrdered)
            {
                if (data.Length > Wire.MaxClientControlSize)
                    throw new ProtocolException($"{data.Length} bytes, the limit is {Wire.MaxClientControlSize}", OnlineError.OversizedMessage);
                // Requests have a rate limiter of their own, so a steady stream of car states does
                // not use up the budget for requests.
                if (!client.Control.Allow(now)) throw new ProtocolException("requests faster than 20 a second", OnlineError.Flooding);
                Control(client, data, now);
            }
            else throw new ProtocolException($"a message on channel {channel} sent {method}");
        }
        catch (ProtocolException e)
        {
            Drop(client, e.Error, e.Message, now);
        }
        catch (Exception e)
        {
            // A fault of ours while handling one client's message costs that client, never the server.
            Drop(client, OnlineError.ServerFault, "handling its message failed: " + e, now);
        }
    }

    /// <summary>Sends the room list to the lobby when it changed, at most five times a second.</summary>
    public void Tick(double now)
    {
        // _forgottenAt starts at 0, so the first sweep comes once now reaches 10, and later ones
        // at least 10 seconds apart.
        if (now - _forgottenAt >= ForgetInterval)
        {
            _forgottenAt = now;
            _addresses.Forget(now);
        }
        // A change inside the interval leaves the flag set. With a list sent at 5.0 and a room
        // changed at 5.1, the next list goes out on the first Tick from 5.2 on, covering every
        // change up to then.
        if (!_roomListDirty || now - _roomListSentAt < RoomListInterval) return;
        // Cleared even when the lobby turns out to be empty: JoinLobby writes a fresh list for
        // whoever enters later, so no change is lost.
        _roomListDirty = false;
        _roomListSentAt = now;
        bool anyInLobby = false;
        foreach (var c in _clients.Values) anyInLobby |= c.InLobby && !c.Dropped;
        if (!anyInLobby) return;
        // Written once and sent to each lobby client from the same buffer.
        WriteRoomList();
        foreach (var c in _clients.Values)
            if (c.InLobby) transport.SendControl(c, _writer.Written);
    }

    /// <summary>
    /// Reads the header and passes the reader on by ref, so handlers continue from the same
    /// position. Requests without a body call ExpectEnd here; the others call it themselves after
    /// their last field, before they change any state.
    /// </summary>
    private void Control(ServerClient client, ReadOnlySpan<byte> data, double now)
    {
        var r = new PacketReader(data);
        var type = r.ReadHeader();
        // Runs inside the try of Received, so an exception thrown by the hook is handled like one
        // from a request handler.
        BeforeRequest?.Invoke(type);
        switch (type)
        {
            case MessageType.SetNickname: SetNickname(client, ref r); break;
            case MessageType.JoinLobby: r.ExpectEnd(); JoinLobby(client); break;
            case MessageType.LeaveLobby: r.ExpectEnd(); LeaveLobby(client); break;
            case MessageType.JoinRandomRoom: r.ExpectEnd(); JoinRandom(client); break;
            case MessageType.JoinRoom: JoinByName(client, ref r, now); break;
            case MessageType.CreateRoom: CreateRoom(client, ref r); break;
            case MessageType.LeaveRoom: r.ExpectEnd(); RequestLeaveRoom(client, now); break;
            case MessageType.CreateObject: CreateObject(client, ref r, now); break;
            case MessageType.DestroyObject: DestroyObject(client, ref r); break;
            case MessageType.SetObjectData: SetObjectData(client, ref r); break;
            default: throw new ProtocolException($"unknown message type {(byte)type}");
        }
    }

    private void SetNickname(ServerClient client, ref PacketReader r)
    {
        string name = r.ReadString();
        r.ExpectEnd();
        var error = NameRules.Check(name);
        if (error != OnlineError.None)
        {
            Refuse(client, MessageType.SetNickname, error);
            return;
        }
        // WantedNickname keeps the name as asked for, while Nickname is what the others see. In a
        // room with another Ann, a client asking for Ann becomes "Ann 2"; Join starts again from
        // "Ann", so numbers do not pile up from room to room.
        client.WantedNickname = name;
        client.Nickname = client.Room is { } inRoom ? UniqueNickname(inRoom, client, name) : name;
        // The client is told the final name, since it can differ from the one it sent.
        SendNicknameSet(client);
        if (client.Room is { } room)
        {
            var w = _writer.Begin(MessageType.PlayerNickname);
            w.WriteInt32(client.Actor);
            w.WriteString(client.Nickname);
            SendToOthers(room, client, w.Written);
        }
    }

    private void SendNicknameSet(ServerClient client)
    {
        var w = _writer.Begin(MessageType.NicknameSet);
        w.WriteString(client.Nickname);
        transport.SendControl(client, w.Written);
    }

    /// <summary>
    /// <paramref name="wanted"/>, or when another player of the room goes by it (in any case), that name with the
    /// lowest number from 2 up that makes it unique, cut to fit the name rules.
    /// </summary>
    private static string UniqueNickname(ServerRoom room, ServerClient client, string wanted)
    {
        if (!NicknameTaken(room, client, wanted)) return wanted;
        // Ends because each n gives a different candidate and a room holds a limited number of
        // players.
        for (int n = 2; ; n++)
        {
            string suffix = " " + n.ToString(CultureInfo.InvariantCulture);
            // The suffix takes its length out of the limit: for n = 2 it is two units, so the name
            // is cut to MaxLength - 2. TrimEnd avoids a double space when the cut falls after a
            // space.
            string candidate = CutToTextElements(wanted, NameRules.MaxLength - suffix.Length).TrimEnd() + suffix;
            if (!NicknameTaken(room, client, candidate)) return candidate;
        }
    }

    private static bool NicknameTaken(ServerRoom room, ServerClient client, string name)
    {
        // The client itself is skipped, so setting the same name again does not give it a number.
        foreach (var p in room.Players)
            if (p != client && string.Equals(p.Nickname, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The longest start of <paramref name="text"/> of at most <paramref name="maxLength"/> units that ends between two characters.</summary>
    private static string CutToTextElements(string text, int maxLength)
    {
        if (text.Length <= maxLength) return text;
        int cut = 0;
        // Walks the start index of each text element and keeps the last one within the limit. For
        // "ab", a two-unit emoji and "c" with maxLength 3, the starts are 0, 1, 2 and 4, so the
        // cut is at 2 and the emoji is left out whole. A first element longer than the limit gives
        // an empty string.
        foreach (int start in StringInfo.ParseCombiningCharacters(text))
        {
            if (start > maxLength) break;
            cut = start;
        }
        return text[..cut];
    }

    /// <summary>
    /// A client is in the lobby or in a room, not both: this refuses while it has a room, and Join
    /// clears InLobby.
    /// </summary>
    private void JoinLobby(ServerClient client)
    {
        if (client.Room != null)
        {
            Refuse(client, MessageType.JoinLobby, OnlineError.NotAllowedNow);
            return;
        }
        client.InLobby = true;
        transport.SendControl(client, _writer.Begin(MessageType.JoinedLobby).Written);
        // The newcomer gets the list at once, outside the interval of Tick, because no change may
        // come for a long time.
        WriteRoomList();
        transport.SendControl(client, _writer.Written);
    }

    private void LeaveLobby(ServerClient client)
    {
        client.InLobby = false;
        transport.SendControl(client, _writer.Begin(MessageType.LeftLobby).Written);
    }

    private void JoinRandom(ServerClient client)
    {
        if (client.Room != null)
        {
            Refuse(client, MessageType.JoinRandomRoom, OnlineError.NotAllowedNow);
            return;
        }
        var room = _rooms.PickOpenRoom(_random);
        if (room == null) Refuse(client, MessageType.JoinRandomRoom, OnlineError.NoOpenRoom);
        else Join(client, room);
    }

    /// <summary>
    /// Looks a room up by name, visible or not, so a hidden room is reached this way. Only a lookup
    /// that finds nothing costs a token; a malformed name, a full room or a successful join costs
    /// none.
    /// </summary>
    private void JoinByName(ServerClient client, ref PacketReader r, double now)
    {
        string name = r.ReadString();
        r.ExpectEnd();
        var error = client.Room != null ? OnlineError.NotAllowedNow : NameRules.Check(name);
        // The second budget belongs to the address and outlives the connection: AddressBook keeps
        // the entry until its failed-join limiter is full again, so reconnecting does not restore
        // it.
        var address = _addresses.For(client.Address);
        // Once the budget of names that found nothing is spent, no name is looked up, so guessing learns nothing.
        if (error == OnlineError.None && (!client.FailedJoins.HasToken(now) || !address.FailedJoins.HasToken(now)))
            error = OnlineError.TooManyFailedJoins;
        var room = error == OnlineError.None ? _rooms.Find(name) : null;
        if (error == OnlineError.None && room == null)
        {
            error = OnlineError.RoomNotFound;
            // HasToken above only looked; Allow takes the token, one from the client and one from
            // its address.
            client.FailedJoins.Allow(now);
            address.FailedJoins.Allow(now);
        }
        else if (room is { IsFull: true }) error = OnlineError.RoomFull;
        if (error != OnlineError.None) Refuse(client, MessageType.JoinRoom, error);
        else Join(client, room!);
    }

    /// <summary>
    /// Reads the flags, then the name if flagged, then the options if flagged; this order is the
    /// wire format. A new room is entered by its creator in the same call, so no empty room stays
    /// in the directory.
    /// </summary>
    private void CreateRoom(ServerClient client, ref PacketReader r)
    {
        var flags = (MessageCodec.CreateRoomFlags)r.ReadByte();
        // Unknown bits are an error rather than ignored, because they leave the meaning of the
        // rest of the message open.
        if ((flags & ~MessageCodec.CreateRoomFlags.All) != 0) throw new ProtocolException($"create-room flags {(byte)flags} hold unknown bits");
        string? name = flags.HasFlag(MessageCodec.CreateRoomFlags.HasName) ? r.ReadString() : null;
        bool visible = true;
        byte maxPlayers = RoomOptions.MaxPlayersLimit;
        if (flags.HasFlag(MessageCodec.CreateRoomFlags.HasOptions))
        {
            visible = r.ReadBool();
            maxPlayers = r.ReadByte();
        }
        r.ExpectEnd();

        // 0 asks for the largest room, as a room created without options gets.
        if (maxPlayers == 0) maxPlayers = RoomOptions.MaxPlayersLimit;
        var error = OnlineError.None;
        // The first reason that applies is the one sent back. The size check comes after 0 was
        // replaced, so 0 passes as 4 while 5 is refused. Names are compared by ordinal, so "Bay"
        // and "bay" can both exist.
        if (client.Room != null) error = OnlineError.NotAllowedNow;
        else if (name != null && NameRules.Check(name) is var nameError && nameError != OnlineError.None) error = nameError;
        else if (maxPlayers > RoomOptions.MaxPlayersLimit) error = OnlineError.InvalidRoomOptions;
        else if (name != null && _rooms.Find(name) != null) error = OnlineError.RoomNameTaken;
        else if (_rooms.Count >= limits.MaxRooms) error = OnlineError.TooManyRooms;
        else if (_addresses.For(client.Address).Rooms >= limits.MaxRoomsPerAddress) error = OnlineError.TooManyRoomsFromAddress;
        if (error != OnlineError.None)
        {
            Refuse(client, MessageType.CreateRoom, error);
            return;
        }
        var room = new ServerRoom(name ?? _rooms.UniqueName(), visible, maxPlayers, client.Address);
        _rooms.Add(room);
        // Charged to the opener's address until the room closes, even if the opener leaves
        // earlier; LeaveRoom gives it back.
        _addresses.For(room.Opener).Rooms++;
        Join(client, room);
    }

    /// <summary>
    /// Expects a client without a room and a room with a free place; the callers check both. The
    /// newcomer receives the room, its objects and their data first, and the others hear of it
    /// last.
    /// </summary>
    private void Join(ServerClient client, ServerRoom room)
    {
        client.InLobby = false;
        // Settled before JoinedRoom is written, so the player list carries the final name.
        string nickname = UniqueNickname(room, client, client.WantedNickname);
        if (nickname != client.Nickname)
        {
            client.Nickname = nickname;
            SendNicknameSet(client);
        }
        client.Room = room;
        // NextActor only goes up here, so a number is not given to a second player of the same
        // room, and view ids, which encode their owner's actor, do not pass to a newcomer.
        client.Actor = room.NextActor++;
        client.Slot = room.FreeSlot();
        // LeaveRoom does not lower this count, so it has to restart with each room.
        client.ObjectCount = 0;
        // Added before the message is written, so the count and the list below include the client
        // itself.
        room.Players.Add(client);
        if (room.IsVisible) _roomListDirty = true;

        var w = _writer.Begin(MessageType.JoinedRoom);
        w.WriteString(room.Name);
        w.WriteBool(room.IsVisible);
        w.WriteByte(room.MaxPlayers);
        w.WriteInt32(client.Actor);
        w.WriteByte((byte)room.Players.Count);
        foreach (var p in room.Players)
        {
            w.WriteInt32(p.Actor);
            w.WriteString(p.Nickname);
        }
        // The objects follow one message each rather than inside this one, so no message outgrows its limit.
        w.WriteUInt16(0);
        transport.SendControl(client, w.Written);
        foreach (var o in room.Objects.Values)
        {
            w = _writer.Begin(MessageType.ObjectCreated);
            MessageCodec.WriteObject(w, o);
            transport.SendControl(client, w.Written);
        }
        // Sent after the objects, so each view has been announced before its data refers to it.
        foreach (var (viewId, data) in room.ObjectData)
        {
            w = _writer.Begin(MessageType.ObjectData);
            w.WriteInt32(viewId);
            w.WriteBlob(data);
            transport.SendControl(client, w.Written);
        }

        w = _writer.Begin(MessageType.PlayerEntered);
        w.WriteInt32(client.Actor);
        w.WriteString(client.Nickname);
        SendToOthers(room, client, w.Written);
    }

    private void RequestLeaveRoom(ServerClient client, double now)
    {
        if (client.Room == null)
        {
            Refuse(client, MessageType.LeaveRoom, OnlineError.NotAllowedNow);
            return;
        }
        // Must come before LeftRoom is begun, because LeaveRoom writes its own messages into
        // _writer. A client leaving by drop or disconnect gets no LeftRoom.
        LeaveRoom(client, now);
        transport.SendControl(client, _writer.Begin(MessageType.LeftRoom).Written);
    }

    /// <summary>Takes the client out of its room: its objects are destroyed for the others, then it leaves.</summary>
    private void LeaveRoom(ServerClient client, double now)
    {
        // Makes a repeated call harmless: Drop leaves the room, and Disconnected calls this again
        // later.
        if (client.Room is not { } room) return;
        client.Room = null;
        client.LeftRoomAt = now;
        room.Players.Remove(client);
        if (room.IsVisible) _roomListDirty = true;
        if (room.Players.Count == 0)
        {
            _rooms.Remove(room);
            // The opener's entry still exists, since AddressBook does not forget an address while
            // its room count is above 0.
            _addresses.For(room.Opener).Rooms--;
            return;
        }
        // The views are gathered first, so the loop does not change the collection it walks.
        var owned = new List<int>();
        foreach (var o in room.Objects.Values)
            if (o.OwnerActor == client.Actor) owned.Add(o.ViewId);
        foreach (int viewId in owned)
        {
            room.Objects.Remove(viewId);
            room.ObjectData.Remove(viewId);
            var w = _writer.Begin(MessageType.ObjectDestroyed);
            w.WriteInt32(viewId);
            SendToOthers(room, client, w.Written);
        }
        // Comes after the destroyed objects, so the others lose the player's objects before the
        // player.
        var left = _writer.Begin(MessageType.PlayerLeft);
        left.WriteInt32(client.Actor);
        SendToOthers(room, client, left.Written);
    }

    /// <summary>
    /// Checks run from protocol breaches to refusals to unusable poses, and the room changes only
    /// after all have passed. The creator gets no echo; the message goes to the others.
    /// </summary>
    private void CreateObject(ServerClient client, ref PacketReader r, double now)
    {
        var o = MessageCodec.ReadObject(ref r);
        r.ExpectEnd();
        var room = InRoom(client, "creates an object");
        // The stated owner and the owner encoded in the view id must both be the sender, because
        // later requests check the view id alone.
        if (o.OwnerActor != client.Actor || MessageCodec.OwnerOfView(o.ViewId) != client.Actor)
            throw new ProtocolException($"creates view {o.ViewId} for actor {o.OwnerActor}; it is actor {client.Actor}", OnlineError.ForgedMessage);
        if (room.Objects.ContainsKey(o.ViewId)) throw new ProtocolException($"creates view {o.ViewId} twice");
        var nameError = NameRules.Check(o.Template);
        if (nameError != OnlineError.None)
        {
            Refuse(client, MessageType.CreateObject, nameError);
            return;
        }
        if (client.ObjectCount >= Wire.MaxObjectsPerPlayer)
            throw new ProtocolException($"more than {Wire.MaxObjectsPerPlayer} live objects", OnlineError.TooManyObjects);
        // No refusal is sent for an unusable pose. The view is not stored, so later states and
        // data for it are ignored.
        if (!CarStateCheck.IsUsable(o.Position, o.Rotation))
        {
            UnusablePose(client, $"creates view {o.ViewId} at {o.Position} turned {o.Rotation}", now);
            return;
        }
        client.ObjectCount++;
        room.Objects.Add(o.ViewId, o);
        var w = _writer.Begin(MessageType.ObjectCreated);
        MessageCodec.WriteObject(w, o);
        SendToOthers(room, client, w.Written);
    }

    private void DestroyObject(ServerClient client, ref PacketReader r)
    {
        int viewId = r.ReadInt32();
        r.ExpectEnd();
        var room = InRoom(client, "destroys an object");
        // Ownership is read from the view id, so it can be checked even when the object no longer
        // exists.
        if (MessageCodec.OwnerOfView(viewId) != client.Actor)
            throw new ProtocolException($"destroys view {viewId}, which actor {client.Actor} does not own", OnlineError.ForgedMessage);
        // Destroying an own view twice is harmless.
        if (!room.Objects.Remove(viewId)) return;
        // Data is removed together with its object, so ObjectData holds only views that are in
        // Objects and Join sends no data for a missing one.
        room.ObjectData.Remove(viewId);
        client.ObjectCount--;
        var w = _writer.Begin(MessageType.ObjectDestroyed);
        w.WriteInt32(viewId);
        SendToOthers(room, client, w.Written);
    }

    private void SetObjectData(ServerClient client, ref PacketReader r)
    {
        int viewId = r.ReadInt32();
        var data = r.ReadBlob(Wire.MaxObjectDataSize);
        r.ExpectEnd();
        var room = InRoom(client, "sets object data");
        if (MessageCodec.OwnerOfView(viewId) != client.Actor)
            throw new ProtocolException($"sets data on view {viewId}, which actor {client.Actor} does not own", OnlineError.ForgedMessage);
        // Data for an object destroyed a moment ago is harmless.
        if (!room.Objects.ContainsKey(viewId)) return;
        // Only the latest data per view is kept; Join replays it to players who arrive later.
        room.ObjectData[viewId] = data;
        var w = _writer.Begin(MessageType.ObjectData);
        w.WriteInt32(viewId);
        w.WriteBlob(data);
        SendToOthers(room, client, w.Written);
    }

    private void CarState(ServerClient client, ReadOnlySpan<byte> data, double now)
    {
        var r = new PacketReader(data);
        var type = r.ReadHeader();
        if (type != MessageType.CarState) throw new ProtocolException($"message type {(byte)type} on the car-state channel");
        var state = MessageCodec.ReadCarState(ref r, out int viewId);
        if (client.Room is not { } room)
        {
            // A client that left at 10.0 may still send a state at 11.9 and have it ignored; at
            // 12.0 it is dropped.
            if (now - client.LeftRoomAt < LeftRoomGrace) return;
            throw new ProtocolException($"sends the state of view {viewId} outside any room", OnlineError.ForgedMessage);
        }
        if (MessageCodec.OwnerOfView(viewId) != client.Actor)
            throw new ProtocolException($"sends the state of view {viewId}, which actor {client.Actor} does not own", OnlineError.ForgedMessage);
        // Its creation may still be on the way on the reliable channel, or it was just destroyed.
        if (!room.Objects.ContainsKey(viewId)) return;
        if (!CarStateCheck.IsUsable(state.Position, state.Rotation))
        {
            UnusablePose(client, $"drives view {viewId} to {state.Position} turned {state.Rotation}", now);
            return;
        }
        // The bytes are passed on as received, with only the type at index 1 changed, so nothing
        // is encoded again. The receivers get the sender's slot along with them.
        data.CopyTo(_relay);
        _relay[1] = (byte)MessageType.RemoteCarState;
        foreach (var p in room.Players)
            if (p != client) transport.SendState(p, _relay, client.Slot);
    }

    /// <summary>Drops a pose no game could use, and the client once it sends little else.</summary>
    private void UnusablePose(ServerClient client, string what, double now)
    {
        UnusablePoseCount++;
        // A few bad poses are tolerated. Once the limiter has no allowance left, the exception
        // reaches Received, which drops the client; the text in what is used only then.
        if (!client.UnusablePoses.Allow(now))
            throw new ProtocolException("keeps sending car poses that cannot be used; the latest " + what);
    }

    private static ServerRoom InRoom(ServerClient client, string what) =>
        client.Room ?? throw new ProtocolException(what + " outside any room", OnlineError.ForgedMessage);

    /// <summary>
    /// Names the refused request along with the reason, so the client can tell which one failed.
    /// The client stays connected and where it was.
    /// </summary>
    private void Refuse(ServerClient client, MessageType request, OnlineError error)
    {
        var w = _writer.Begin(MessageType.RequestFailed);
        w.WriteByte((byte)request);
        w.WriteByte((byte)error);
        transport.SendControl(client, w.Written);
    }

    private void SendToOthers(ServerRoom room, ServerClient sender, ReadOnlySpan<byte> message)
    {
        foreach (var p in room.Players)
            if (p != sender) transport.SendControl(p, message);
    }

    /// <summary>
    /// The room list as one page that fits the server's largest message: every listed room when they fit, in
    /// the order they opened; otherwise the rooms with a free place first, then full ones, as many as fit.
    /// </summary>
    private void WriteRoomList()
    {
        // Bytes a row takes besides NameBytes, two of them the player count and the size. A room
        // whose NameBytes is 6 costs 9.
        const int rowOverhead = 1 + 1 + 1;
        // The 2 is the row count written ahead of the rows.
        int budget = Wire.MaxServerSendSize - Wire.HeaderSize - 2;
        _listed.Clear();
        int bytes = 0;
        foreach (var room in _rooms.InCreationOrder)
        {
            if (!room.IsVisible) continue;
            _listed.Add(room);
            bytes += rowOverhead + room.NameBytes;
        }
        // Either limit alone forces the second selection: too many bytes, or too many rows.
        if (bytes > budget || _listed.Count > Wire.MaxListedRooms)
        {
            _listed.Clear();
            bytes = 0;
            foreach (bool full in (ReadOnlySpan<bool>)[false, true])
                foreach (var room in _rooms.InCreationOrder)
                {
                    if (!room.IsVisible || room.IsFull != full || _listed.Count == Wire.MaxListedRooms) continue;
                    // Skips this room but goes on, since a later one with a shorter name may still
                    // fit.
                    if (bytes + rowOverhead + room.NameBytes > budget) continue;
                    _listed.Add(room);
                    bytes += rowOverhead + room.NameBytes;
                }
        }
        // The message is left in _writer for the caller, which must send it before another Begin.
        var w = _writer.Begin(MessageType.RoomList);
        w.WriteUInt16((ushort)_listed.Count);
        foreach (var room in _listed)
        {
            w.WriteString(room.Name);
            w.WriteByte((byte)room.Players.Count);
            w.WriteByte(room.MaxPlayers);
        }
        // Emptied again so the list does not keep closed rooms alive.
        _listed.Clear();
    }

    private void Drop(ServerClient client, OnlineError error, string detail, double now)
    {
        if (client.Dropped) return;
        log($"Room server dropped {client}: {OnlineErrorText.Describe(error)}: {detail}");
        DroppedCount++;
        // Done before the disconnect, so the others are told at once rather than when the
        // transport reports the peer gone.
        LeaveRoom(client, now);
        client.InLobby = false;
        // From here Received ignores the client. Its entry and its address's connection count
        // remain until Disconnected.
        client.Dropped = true;
        transport.Disconnect(client, error);
    }
}
