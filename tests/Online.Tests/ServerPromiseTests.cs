/*
 * Runs a real room server on loopback and checks what players' games can rely on: rates, relay
 * channels, room names, refusals, partings and lobby lists. A typical test builds a TestRoomNet,
 * acts through its players or a RawPeer, waits with Until, then asserts on recorded events or raw
 * messages. Until is what moves the network: it pumps each client, and a raw peer or bare
 * transport only once that is registered with AlsoPump. The rate test and the lamp flag test need
 * no network and call their code directly.
 */
using System.Net;
using System.Numerics;
using Countersteer.Online.Protocol;
using Countersteer.Online.Server;
using LiteNetLib;

namespace Countersteer.Online.Tests;

/// <summary>What the server promises the players' games, beyond the plain flow of a room.</summary>
public class ServerPromiseTests
{
    /// <summary>
    /// Registers the pump before connecting, because the wait for the welcome can only end if Until
    /// drives this peer. The caller disposes the peer, and does so before the net.
    /// </summary>
    private static RawPeer ConnectRaw(TestRoomNet net)
    {
        var raw = new RawPeer();
        net.AlsoPump(raw.Pump);
        raw.Connect(net.Server.Port);
        net.Until(() => raw.Welcomed, "raw client in");
        return raw;
    }

    /// <summary>
    /// Connects each player first, then lets the first nickname create the room and the others join
    /// one at a time, so join order, and with it slot order, follows the arguments. At least one
    /// nickname is needed. ToList matters: enumerating the query again would connect new clients.
    /// </summary>
    private static List<TestRoomNet.Player> Room(TestRoomNet net, string name, params string[] nicknames)
    {
        var players = nicknames.Select(net.Connect).ToList();
        players[0].Client.CreateRoom(name);
        net.Until(() => players[0].Has("joined " + name), name + " open");
        foreach (var p in players.Skip(1))
        {
            p.Client.JoinRoom(name);
            net.Until(() => p.Has("joined " + name), p.Name + " in " + name);
        }
        return players;
    }

    /// <summary>
    /// Drives the limiter with made-up times, so a minute passes instantly. The burst is spent at
    /// time 0, then 1200 states follow at 1/20 s steps up to 60 s, each of which must pass with no
    /// burst left to lean on.
    /// </summary>
    [Fact]
    public void APlayerSendingTwentyStatesASecondForAMinutePastTheBurstIsNeverHeldBack()
    {
        var states = RoomServerRates.States();
        int burst = 0;
        while (states.Allow(0)) burst++;
        Assert.Equal(80, burst);
        for (int i = 1; i <= 20 * 60; i++)
            Assert.True(states.Allow(i / 20.0), $"state {i} at {i / 20.0} s held back");
        // The flood comes at 60 s, the same moment as the last steady state. An allowance refilled
        // to its cap of 80 has just paid for that state, leaving about 79; more than 80 would mean
        // the unused allowance grows past the burst.
        int flood = 0;
        for (int i = 0; i < 200; i++) flood += states.Allow(60) ? 1 : 0;
        Assert.InRange(flood, 78, 80);
    }

    [Fact]
    public void EachPlayersCarStatesAreRelayedOnTheChannelOfItsSlotInTheRoom()
    {
        using var net = new TestRoomNet();
        // The switch only unpacks the list into two variables while calling Room once.
        var (ana, ben) = Room(net, "R", "Ana", "Ben") switch { var l => (l[0], l[1]) };
        // A raw peer watches as third member because a player's recorded car states carry no
        // channel.
        using var raw = ConnectRaw(net);
        raw.Send(MessageType.JoinRoom, w => w.WriteString("R"));
        net.Until(() => raw.Got(MessageType.JoinedRoom), "raw player in");
        int anaCar = ana.Client.CreateObject("E30 Garaj", Vector3.Zero, Quaternion.Identity);
        int benCar = ben.Client.CreateObject("E36 Garaj", Vector3.Zero, Quaternion.Identity);
        net.Until(() => raw.Count(MessageType.ObjectCreated) == 2, "both cars created");
        ana.Client.SendCarState(anaCar, new CarState { Time = 1, Rotation = Quaternion.Identity });
        ben.Client.SendCarState(benCar, new CarState { Time = 1, Rotation = Quaternion.Identity });
        net.Until(() => raw.Count(MessageType.RemoteCarState) == 2, "both states relayed");

        // Reads the view id straight from the message bytes, where it starts at offset 2.
        int ViewOf(byte[] m) => BitConverter.ToInt32(m, 2);
        // ToDictionary throws on a repeated key, so this also fails if one car's state was relayed
        // twice.
        var channels = raw.Received.Where(m => m.type == MessageType.RemoteCarState).ToDictionary(m => ViewOf(m.data), m => m.channel);
        Assert.Equal(Wire.StateChannel, channels[anaCar]);
        Assert.Equal(Wire.StateChannel + 1, channels[benCar]);

        // A freed slot goes to the next player who joins.
        ana.Client.LeaveRoom();
        var cy = net.Connect("Cy");
        cy.Client.JoinRoom("R");
        net.Until(() => cy.Has("joined R"), "Cy in");
        int cyCar = cy.Client.CreateObject("E30 Garaj", Vector3.Zero, Quaternion.Identity);
        net.Until(() => raw.Count(MessageType.ObjectCreated) == 3, "Cy's car created");
        cy.Client.SendCarState(cyCar, new CarState { Time = 1, Rotation = Quaternion.Identity });
        // Waits for Cy's own view id, since Ana's earlier state came on the same channel and could
        // pass for Cy's.
        net.Until(() => raw.Received.Any(m => m.type == MessageType.RemoteCarState && ViewOf(m.data) == cyCar), "Cy's state relayed");
        Assert.Equal(Wire.StateChannel, raw.Received.Last(m => m.type == MessageType.RemoteCarState).channel);
    }

    /// <summary>
    /// All four combinations are tried because swapped flags would still pass when both are equal;
    /// only the mixed cases reveal it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void TheLampFlagsArriveAsSent(bool brake, bool head)
    {
        var w = new PacketWriter(Wire.CarStateSize);
        MessageCodec.WriteCarState(w, MessageType.RemoteCarState, 1001, new CarState { Rotation = Quaternion.Identity, BrakeLights = brake, Headlights = head });
        var r = new PacketReader(w.Written);
        // The reader moves forward as it reads, so the header must be consumed before the state.
        r.ReadHeader();
        var s = MessageCodec.ReadCarState(ref r, out _);
        Assert.Equal((brake, head), (s.BrakeLights, s.Headlights));
    }

    [Fact]
    public void AnEmptiedRoomsNameIsFreeForANewRoom()
    {
        using var net = new TestRoomNet();
        var ana = Room(net, "R", "Ana")[0];
        ana.Client.LeaveRoom();
        // Ben may only create once the server has dropped the old room, or the name would still be
        // taken.
        net.Until(() => net.Server.RoomCount == 0, "room gone");
        var ben = net.Connect("Ben");
        ben.Client.CreateRoom("R", new RoomOptions(MaxPlayers: 2));
        net.Until(() => ben.Has("joined R"), "a new room of the same name");
        ana.Client.JoinRoom("R");
        // Ben is in the room before Ana, so she may find him in the player list without an entered
        // event; either one will do.
        net.Until(() => ana.Has("entered 1 Ben") || ana.Client.Players.Any(p => p.Nickname == "Ben"), "Ana joins the new room");
        // The limit of 2 comes from Ben's options, which shows Ana is in his room and not a
        // leftover of hers.
        Assert.Equal(2, ana.Client.RoomMaxPlayers);
    }

    /// <summary>
    /// Leaves "Open" as the only valid target: "Gone" is emptied, "Single" is full with 1 of 1, and
    /// "Hidden" is not visible. P and Q bring "Open" from two players to four, which fills it, so R
    /// finds nothing.
    /// </summary>
    [Fact]
    public void ARandomJoinNeverLandsInARoomThatIsGoneFullOrHidden()
    {
        using var net = new TestRoomNet();
        var gone = Room(net, "Gone", "G")[0];
        Room(net, "Open", "O1", "O2");
        var lone = net.Connect("Lone");
        lone.Client.CreateRoom("Single", new RoomOptions(MaxPlayers: 1));
        var hider = net.Connect("Hider");
        hider.Client.CreateRoom("Hidden", new RoomOptions(IsVisible: false));
        net.Until(() => lone.Has("joined Single") && hider.Has("joined Hidden"), "rooms open");
        gone.Client.LeaveRoom();
        net.Until(() => net.Server.RoomCount == 3, "Gone emptied");

        var p = net.Connect("P");
        p.Client.JoinRandomRoom();
        // The prefix matches both "joined ..." and "join random failed ...", so a wrong answer
        // ends the wait at once and shows up in the assert.
        net.Until(() => p.Events.Any(e => e.StartsWith("join")), "random join answered");
        Assert.Equal("joined Open", p.Events[^1]);
        var q = net.Connect("Q");
        q.Client.JoinRandomRoom();
        net.Until(() => q.Events.Any(e => e.StartsWith("join")), "random join answered");
        Assert.Equal("joined Open", q.Events[^1]);
        var r = net.Connect("R");
        r.Client.JoinRandomRoom();
        net.Until(() => r.Events.Any(e => e.StartsWith("join")), "random join answered");
        Assert.Equal("join random failed NoOpenRoom: No open room to join", r.Events[^1]);
    }

    [Theory]
    [InlineData("JoinRoom")]
    [InlineData("JoinRandomRoom")]
    [InlineData("CreateRoom")]
    [InlineData("JoinLobby")]
    public void AClientInARoomIsRefusedAnotherJoinAndStaysWhereItIs(string requestName)
    {
        var request = Enum.Parse<MessageType>(requestName);
        using var net = new TestRoomNet();
        Room(net, "Other", "O");
        using var raw = ConnectRaw(net);
        raw.Send(MessageType.CreateRoom, w => { w.WriteByte(1); w.WriteString("Mine"); });
        net.Until(() => raw.Got(MessageType.JoinedRoom), "raw client in its room");
        // The body depends on the request: JoinRandomRoom and JoinLobby are sent without one.
        raw.Send(request, w =>
        {
            if (request == MessageType.JoinRoom) w.WriteString("Other");
            if (request == MessageType.CreateRoom) { w.WriteByte(1); w.WriteString("Third"); }
        });
        net.Until(() => raw.RefusalOf(request) != null, "refused");
        Assert.Equal(OnlineError.NotAllowedNow, raw.RefusalOf(request));
        Assert.Equal(1, raw.Count(MessageType.JoinedRoom));
        // "Other" and "Mine" must both remain. Moving away would empty "Mine" and leave one room,
        // while creating "Third" alongside would make three.
        Assert.Equal(2, net.Server.RoomCount);
    }

    [Fact]
    public void ADestroyedObjectFreesItsPlaceAndEveryObjectOfOneVisitGetsAViewTheServerTakes()
    {
        using var net = new TestRoomNet();
        var (ana, ben) = Room(net, "R", "Ana", "Ben") switch { var l => (l[0], l[1]) };
        var views = Enumerable.Range(0, Wire.MaxObjectsPerPlayer).Select(_ => ana.Client.CreateObject("E30 Garaj", Vector3.Zero, Quaternion.Identity)).ToList();
        net.Until(() => ben.Views.Count == Wire.MaxObjectsPerPlayer, "sixteen objects seen");
        // The client itself refuses one object too many, by throwing from the call.
        Assert.Throws<InvalidOperationException>(() => ana.Client.CreateObject("E30 Garaj", Vector3.Zero, Quaternion.Identity));

        // Destroy and create follow each other with no pump between, so the client must free the
        // place at once and the server must handle the two in order.
        ana.Client.DestroyObject(views[3]);
        int again = ana.Client.CreateObject("E36 Garaj", Vector3.Zero, Quaternion.Identity);
        net.Until(() => ben.Views.Contains(again) && !ben.Views.Contains(views[3]), "the freed place taken by a new object");
        // The freed place is reused but the view id is not: a new object gets an id unlike any
        // earlier one of this visit.
        Assert.DoesNotContain(again, views);
        Assert.Null(ana.Cause);
        Assert.Equal(0, net.Server.DroppedCount);
    }

    [Fact]
    public void ADisposedClientTellsTheServerItLeftRatherThanFallingSilent()
    {
        // A bare transport stands in for the room server so the test can read the disconnect
        // reason itself.
        var listener = new EventBasedNetListener();
        DisconnectReason? reason = null;
        listener.ConnectionRequestEvent += r => r.Accept();
        listener.PeerDisconnectedEvent += (_, info) => reason = info.Reason;
        var server = new NetManager(listener) { IPv6Enabled = false, ChannelsCount = Wire.ChannelCount, DisconnectTimeout = 60_000 };
        // Port 0 lets the system pick a free port, read back later from LocalPort.
        server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        try
        {
            using var net = new TestRoomNet();
            // The listener's events are raised inside PollEvents, so without this pump the
            // connection would not be accepted nor the reason set.
            net.AlsoPump(server.PollEvents);
            var p = net.Add("P");
            p.Client.Connect("127.0.0.1", server.LocalPort);
            net.Until(() => server.ConnectedPeersCount == 1, "connected");
            // The net goes on pumping this client and disposes it again at the end, so RoomClient
            // has to bear both after Dispose.
            p.Client.Dispose();
            // Any ending other than the client's own word would need a minute of silence here.
            net.Until(() => reason != null, "the server hears of it");
            Assert.Equal(DisconnectReason.RemoteConnectionClose, reason);
        }
        finally
        {
            server.Stop();
        }
    }

    [Fact]
    public void AStoppedServerTellsItsClientsRatherThanFallingSilent()
    {
        using var net = new TestRoomNet();
        var raw = new RawPeer();
        // Set before connecting, which is why ConnectRaw is not used. With a minute's timeout, a
        // silent server could not pass for one that said goodbye.
        raw.Manager.DisconnectTimeout = 60_000;
        net.AlsoPump(raw.Pump);
        using (raw)
        {
            raw.Connect(net.Server.Port);
            net.Until(() => raw.Welcomed, "connected");
            net.Server.Stop();
            net.Until(() => raw.Reason != null, "the client hears of it");
            Assert.Equal(DisconnectReason.RemoteConnectionClose, raw.Reason);
        }
    }

    [Fact]
    public void AFullServerRefusesTheNextConnectionWithAReason()
    {
        using var net = new TestRoomNet(RoomServerLimits.Loopback with { MaxClients = 2 });
        net.Connect("A");
        net.Connect("B");
        // Add is used because Connect would wait for a nickname that a refused client never gets.
        var c = net.Add("C");
        c.Client.Connect("127.0.0.1", net.Server.Port);
        net.Until(() => c.Cause != null, "C refused");
        // Single also proves that C saw no "connected" event before the refusal.
        Assert.Equal("disconnected RefusedByServer: Refused by the room server: The room server is full", c.Events.Single());
    }

    /// <summary>
    /// The stepped clock moves only through Advance, so the 0.2 s interval is tested exactly,
    /// however long the pumping takes.
    /// </summary>
    [Fact]
    public void TheLobbyGetsAtMostFiveRoomListsASecondEachWithTheLatestRooms()
    {
        using var net = new TestRoomNet(stepped: true);
        using var watcher = ConnectRaw(net);
        watcher.Send(MessageType.JoinLobby);
        net.Until(() => watcher.Count(MessageType.RoomList) == 1, "first list on joining");
        var hosts = Enumerable.Range(0, 3).Select(i => net.Connect("H" + i)).ToList();
        hosts[0].Client.CreateRoom("H0");
        // The clock still stands at 0, so the list sent on joining does not delay the first
        // change.
        net.Until(() => watcher.Count(MessageType.RoomList) == 2, "a change long after the last list goes at once");

        hosts[1].Client.CreateRoom("H1");
        hosts[2].Client.CreateRoom("H2");
        net.Until(() => hosts.All(h => h.Client.State == RoomClientState.InRoom), "rooms open");
        net.Settle();
        // Half the interval has passed: both new rooms exist, yet the count must stay at 2.
        // Another 0.1 s reaches 0.2 s and releases one list for both.
        net.Advance(0.1);
        net.Settle();
        Assert.Equal(2, watcher.Count(MessageType.RoomList));
        net.Advance(0.1);
        net.Until(() => watcher.Count(MessageType.RoomList) == 3, "one list for both changes once the interval is up");
        // The number of rooms is read from offset 2 of the message: H0, H1 and H2 make 3.
        Assert.Equal(3, BitConverter.ToUInt16(watcher.Received.Last(m => m.type == MessageType.RoomList).data, 2));
        net.Settle();
        Assert.Equal(3, watcher.Count(MessageType.RoomList));
    }

    [Fact]
    public void AClientThatLeftTheLobbyGetsNoMoreRoomLists()
    {
        using var net = new TestRoomNet();
        using var watcher = ConnectRaw(net);
        watcher.Send(MessageType.JoinLobby);
        net.Until(() => watcher.Count(MessageType.RoomList) == 1, "in the lobby");
        watcher.Send(MessageType.LeaveLobby);
        net.Until(() => watcher.Got(MessageType.LeftLobby), "left the lobby");
        var host = net.Connect("Host");
        host.Client.CreateRoom("New");
        // A second client in the lobby shows that the new room is being listed, so the watcher's
        // unchanged count is not just a list yet to be made.
        var stays = net.Connect("Stays");
        stays.Client.JoinLobby();
        net.Until(() => stays.Rooms.Count == 1, "the room is listed to the lobby");
        net.Settle();
        Assert.Equal(1, watcher.Count(MessageType.RoomList));
    }
}
