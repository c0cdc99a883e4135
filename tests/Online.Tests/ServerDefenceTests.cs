/*
 * Puts hostile, faulty or greedy peers against a room server and checks that the server refuses,
 * limits or drops them while other players go on. Well-behaved players come from `TestRoomNet`; a
 * `RawPeer` or a bare UDP socket sends what `RoomClient` would hold back. Outcomes are read from
 * the client's events or the raw peer's recorded errors, and from the server's counters and log.
 * Tests about rates use a stepped net, where the test moves time with `net.Advance`, so budgets
 * and once-a-minute reports can be checked without waiting in real time.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Countersteer.Online.Protocol;
using Countersteer.Online.Server;
using LiteNetLib;

namespace Countersteer.Online.Tests;

/// <summary>What one peer can do to the room server and to the other players, and what the server does about it.</summary>
public class ServerDefenceTests
{
    /// <summary>
    /// Returns before the connection is made, so callers wait for `Welcomed` before sending.
    /// Registering `Pump` with the net lets `net.Until` drive this peer too; without it the peer's
    /// own events would never be polled. The caller disposes the peer.
    /// </summary>
    private static RawPeer ConnectRaw(TestRoomNet net, IPAddress? bind = null, LiteNetLib.Layers.PacketLayerBase? layer = null)
    {
        var raw = new RawPeer(bind, layer);
        net.AlsoPump(raw.Pump);
        raw.Connect(net.Server.Port);
        return raw;
    }

    /// <summary>
    /// The forged parts are sent once on their own and once bundled, and both forms must lead to
    /// the same drop.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClientSendingPartsOfASplitMessageIsDroppedAndNoPartIsKept(bool bundled)
    {
        using var net = new TestRoomNet();
        var ana = net.Connect("Ana");
        var forger = new SplitForger(partsClaimed: ushort.MaxValue, bundled);
        using var mallory = ConnectRaw(net, layer: forger);
        net.Until(() => mallory.Welcomed, "Mallory connected");

        // Larger than a packet, so the transport splits it; each part then claims 65535 parts.
        mallory.Server!.Send(new byte[1500], Wire.ControlChannel, DeliveryMethod.ReliableOrdered);
        net.Until(() => mallory.Reason != null, "Mallory dropped");

        // Guards against an empty pass: if the transport had not split the message, the forger
        // would have had nothing to alter.
        Assert.True(forger.Forged > 0);
        Assert.Equal(OnlineError.OversizedMessage, mallory.Error);
        // The drop can reach Mallory before the server's pass publishes its counters.
        net.Until(() => net.Server.JunkCount >= 1, "the split parts counted");
        // One line for the whole incident, however many parts arrived.
        Assert.Single(net.Log, line => line.Contains("split over several packets"));
        Assert.Equal(Wire.MaxServerFragments, net.Server.Manager.MaxFragmentsCount);
        // Ana connected before the forger, and opening a room shows that her connection and the
        // server still work.
        ana.Client.CreateRoom("Still");
        net.Until(() => ana.Has("joined Still"), "the others go on");
    }

    [Fact]
    public void ARoomListLongerThanAPageListsWhatFitsWithRoomsThatHaveAPlaceFirst()
    {
        using var net = new TestRoomNet();
        var watcher = net.Connect("Watcher");
        watcher.Client.JoinLobby();
        net.Until(() => watcher.Has("lobby"), "watcher in the lobby");
        // Names of three digits and 29 three-byte characters: 93 bytes a row, so 87 rows fill the page.
        string Name(int i) => i.ToString("D3") + new string('ド', NameRules.MaxLength - 3);
        var hosts = Enumerable.Range(0, 110).Select(i => net.Add("H" + i, new RoomClientOptions(BackgroundTransport: false))).ToList();
        // The hosts connect side by side and are waited for together, rather than one after
        // another.
        foreach (var h in hosts) h.Client.Connect("127.0.0.1", net.Server.Port);
        net.Until(() => hosts.All(h => h.Client.IsConnectedAndReady), "hosts connected");
        // The first 50 rooms hold one player and are full with their host; the later 60 have places.
        for (int i = 0; i < hosts.Count; i++) hosts[i].Client.CreateRoom(Name(i), new RoomOptions(MaxPlayers: i < 50 ? (byte)1 : (byte)4));
        net.Until(() => hosts.All(h => h.Client.State == RoomClientState.InRoom) && net.Server.RoomCount == 110, "rooms open");
        // A list sent while the last rooms were still being made is a page too: wait for one with every room that has a place.
        var withPlaces = Enumerable.Range(50, 60).Select(Name).ToHashSet();
        net.Until(() => watcher.Rooms.Count == 87 && withPlaces.SetEquals(watcher.Rooms.Take(60).Select(r => r.Name)), "a page of rooms");

        // The 60 rooms with places, 50 to 109, lead the page although they were made last.
        Assert.Equal(Enumerable.Range(50, 60).Select(Name), watcher.Rooms.Take(60).Select(r => r.Name));
        // Of the 87 rows 60 are taken, which leaves 27 for full rooms: numbers 0 to 26. The other
        // 23 are cut.
        Assert.Equal(Enumerable.Range(0, 27).Select(Name), watcher.Rooms.Skip(60).Select(r => r.Name));
    }

    [Theory]
    [InlineData("connections")]
    [InlineData("rooms")]
    public void OneAddressHoldsNoMoreThanItsShareAndGetsItBackOnLeaving(string what)
    {
        using var net = new TestRoomNet(new RoomServerLimits(MaxConnectionsPerAddress: 3, MaxRoomsPerAddress: 2));
        if (what == "connections")
        {
            var players = Enumerable.Range(1, 3).Select(i => net.Connect("P" + i)).ToList();
            // `Add` leaves connecting to the test, which is needed here because this connection is
            // meant to fail.
            var fourth = net.Add("P4");
            fourth.Client.Connect("127.0.0.1", net.Server.Port);
            net.Until(() => fourth.Cause != null, "fourth refused");
            // `Single` also proves that the fourth client was never told it had connected.
            Assert.Equal("disconnected RefusedByServer: Refused by the room server: Your address has as many connections as the room server allows", fourth.Events.Single());

            // Another address still gets in, and a place left by this one is free again.
            using var other = ConnectRaw(net, IPAddress.Parse("127.0.0.2"));
            net.Until(() => other.Welcomed, "a client from 127.0.0.2 connected");
            players[0].Client.Disconnect();
            net.Until(() => net.Server.ClientCount == 3, "the place freed");
            net.Connect("P5");
        }
        else
        {
            var players = Enumerable.Range(1, 3).Select(i => net.Connect("P" + i)).ToList();
            players[0].Client.CreateRoom("A");
            players[1].Client.CreateRoom("B");
            net.Until(() => players[1].Has("joined B") && players[0].Has("joined A"), "two rooms open");
            // Three connections but two rooms allowed: P3 has opened nothing itself, so the
            // refusal must come from the count for the address.
            players[2].Client.CreateRoom("C");
            net.Until(() => players[2].Events.Any(e => e.StartsWith("create failed")), "third room refused");
            Assert.Equal("create failed TooManyRoomsFromAddress: Your address has as many rooms open as the room server allows", players[2].Events[^1]);

            // A room whose opener left but that still has players counts; an emptied one does not.
            players[2].Client.JoinRoom("A");
            net.Until(() => players[2].Has("joined A"), "P3 in A");
            players[0].Client.LeaveRoom();
            // P1 has left A, but P3 keeps it open, so A and B still use up the share of two.
            players[0].Client.CreateRoom("C");
            net.Until(() => players[0].Events.Count(e => e.StartsWith("create failed")) == 1, "A still counts");
            players[1].Client.LeaveRoom();
            // B had P2 as its one player, so it closes when P2 leaves; A remains, and the address
            // has one room free.
            net.Until(() => net.Server.RoomCount == 1, "B emptied");
            players[0].Client.CreateRoom("C");
            net.Until(() => players[0].Has("joined C"), "B emptied, so C opens");
        }
    }

    /// <summary>
    /// Each case pairs a datagram with the ending expected in the log line. The last is counted as
    /// split parts as well as junk, the others as plain junk.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF }, "")]
    [InlineData(new byte[] { 0x13, 0x00, 0x00 }, "")]
    [InlineData(new byte[] { 0x01, 0x00 }, "")]
    [InlineData(new byte[] { 0x81, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0xFF, 0xFF }, ", 600 of them parts of split messages")]
    public void EveryQueuedJunkDatagramIsReadInOnePassCountedAndReportedOnceAMinute(byte[] junk, string split)
    {
        // Stepped, so the server does not read the socket until the test calls `Pass`; the
        // datagrams can pile up first.
        using var net = new TestRoomNet(stepped: true);
        const int sent = 600;
        // Closing the sending socket before the pass is harmless: the datagrams already wait at
        // the server's socket.
        using (var udp = new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.3"), 0)))
        {
            var server = new IPEndPoint(IPAddress.Loopback, net.Server.Port);
            for (int i = 0; i < sent; i++) udp.Send(junk, server);
        }
        // The result tells the caller whether to run another pass without resting.
        Assert.True(net.Server.Pass(), "a pass that read a backlog asks for the next at once");
        Assert.Equal(sent, net.Server.JunkCount);
        Assert.False(net.Server.Pass(), "an empty socket lets the server rest");
        // Counting alone logs nothing; the report waits until a minute has gone by.
        Assert.Empty(net.Log);

        net.Advance(60);
        net.Server.Pass();
        Assert.Equal($"Room server dropped {sent} junk datagrams in the last minute{split}", Assert.Single(net.Log));
        net.Advance(60);
        net.Server.Pass();
        // The second minute brought no junk, so it adds no line and the log still holds the first
        // report.
        Assert.Single(net.Log);
    }

    /// <summary>
    /// Each case sets one budget to 3 and the other to 100, so it is clear which of the two causes
    /// the refusal.
    /// </summary>
    [Theory]
    [InlineData("one connection", 3, 100)]
    [InlineData("one address", 100, 3)]
    public void GuessingRoomNamesIsRefusedOnceAFewHaveFoundNothing(string guesser, int perConnection, int perAddress)
    {
        using var net = new TestRoomNet(new RoomServerLimits(FailedJoinsPerMinute: perConnection, FailedJoinsPerAddressPerMinute: perAddress), stepped: true);
        var host = net.Connect("Host");
        host.Client.CreateRoom("Secret", new RoomOptions(IsVisible: false));
        net.Until(() => host.Has("joined Secret"), "private room open");
        var guessers = guesser == "one connection" ? [net.Connect("G")] : new[] { net.Connect("G1"), net.Connect("G2") };

        // Joins and checks the newest event. Counting the events beforehand keeps an earlier
        // answer from being taken for this one, which matters because the same text can come
        // twice.
        void Try(TestRoomNet.Player p, string name, string expected)
        {
            int before = p.Events.Count;
            p.Client.JoinRoom(name);
            net.Until(() => p.Events.Count > before, "answer to " + name);
            Assert.Equal(expected, p.Events[^1]);
        }
        // With two guessers the three tries fall to G1, G2 and G1. Neither connection comes near
        // its 100, but together they use up the address's 3.
        for (int i = 0; i < 3; i++) Try(guessers[i % guessers.Length], "Guess" + i, "join failed RoomNotFound: Room not found");
        // Now not even the right name is looked up.
        foreach (var g in guessers) Try(g, "Secret", "join failed TooManyFailedJoins: Too many rooms not found; wait a minute before trying another name");

        // A new connection from the same address is no way round the address's budget, and time gives one back.
        var fresh = net.Connect("Fresh");
        // In the one-connection case the new connection has a budget of its own and the address
        // has plenty left, so there is no refusal to expect.
        if (guesser == "one address") Try(fresh, "Secret", "join failed TooManyFailedJoins: Too many rooms not found; wait a minute before trying another name");
        // Three a minute means one try comes back every 60 / 3 = 20 seconds, just enough for the
        // join below.
        net.Advance(20);
        Try(guessers[0], "Secret", "joined Secret");
    }

    [Fact]
    public void AnAddressIsForgottenOnlyOnceItHoldsNothingAndItsFailedJoinsAreForgiven()
    {
        // One failed join a minute makes the arithmetic simple: a single failure empties the
        // budget, and a full minute restores it.
        using var net = new TestRoomNet(RoomServerLimits.Loopback with { FailedJoinsPerAddressPerMinute = 1 }, stepped: true);
        var g = net.Connect("G");
        net.Advance(61);
        net.Server.Pass();
        // More than a minute has passed without a failed join, yet the address stays because G is
        // still connected.
        Assert.Equal(1, net.Server.Logic.AddressCount);

        g.Client.JoinRoom("Nobody");
        net.Until(() => g.Has("join failed RoomNotFound: Room not found"), "a failed join");
        g.Client.Disconnect();
        net.Until(() => net.Server.ClientCount == 0, "G gone");
        net.Advance(30);
        net.Server.Pass();
        // No connection is left, but after 30 seconds the failed join is not forgiven. Forgetting
        // the address now would let a guesser reset the budget by reconnecting.
        Assert.Equal(1, net.Server.Logic.AddressCount);
        net.Advance(31);
        net.Server.Pass();
        // 30 + 31 = 61 seconds after the failure the budget is whole again, and nothing else keeps
        // the entry.
        Assert.Equal(0, net.Server.Logic.AddressCount);
    }

    /// <summary>
    /// The rule is checked at three levels: `NameRules.Check` directly, then a `RoomClient`, then
    /// the server through a raw peer. All must give the same error, so a change to the rule in one
    /// place shows up here.
    /// </summary>
    [Theory]
    [InlineData("\u3164", OnlineError.NameEmpty)]
    [InlineData("\u2800\u2800", OnlineError.NameEmpty)]
    [InlineData("\u3164 \u115F\uFFA0", OnlineError.NameEmpty)]
    [InlineData("\u0301\u0302", OnlineError.NameEmpty)]
    [InlineData("\u00A0\u3000", OnlineError.NameEmpty)]
    [InlineData("\U000E0041\U000E0042", OnlineError.NameHasInvisibleCharacters)]
    [InlineData("Tag\U000E0041", OnlineError.NameHasInvisibleCharacters)]
    [InlineData("Z\u0336\u0336\u0336\u0336\u0336", OnlineError.NameHasTooManyMarks)]
    [InlineData("Z\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336", OnlineError.NameHasTooManyMarks)]
    public void NamesThatLookBlankHideCharactersOrStackMarksAreRefusedByClientAndServer(string name, OnlineError expected)
    {
        Assert.Equal(expected, NameRules.Check(name));
        using var net = new TestRoomNet();
        // Judged before it is sent: even unconnected, the name's fault comes before the step's.
        var offline = net.Add("Offline");
        offline.Client.CreateRoom(name);
        offline.Client.Pump();
        Assert.Equal($"create failed {expected}: {OnlineErrorText.Describe(expected)}", offline.Events.Single());

        var p = net.Connect("Good");
        p.Client.SetNickname(name);
        // This refusal is raised by the client itself, before the name is sent.
        net.Until(() => p.Events.Any(e => e.StartsWith("nickname refused")), "refused on the client");
        Assert.Equal($"nickname refused {expected}: {OnlineErrorText.Describe(expected)}", p.Events[^1]);

        // A client of another build sends it anyway: the server refuses it the same way.
        using var raw = ConnectRaw(net);
        net.Until(() => raw.Welcomed, "raw client in");
        raw.Send(MessageType.SetNickname, w => w.WriteString(name));
        raw.Send(MessageType.CreateRoom, w => { w.WriteByte(1); w.WriteString(name); });
        net.Until(() => raw.RefusalOf(MessageType.SetNickname) != null && raw.RefusalOf(MessageType.CreateRoom) != null, "refused by the server");
        Assert.Equal(expected, raw.RefusalOf(MessageType.SetNickname));
        Assert.Equal(expected, raw.RefusalOf(MessageType.CreateRoom));
        // A bad name costs the request, not the connection: the raw peer was refused twice and is
        // still not counted as dropped.
        Assert.Equal(0, net.Server.DroppedCount);
    }

    /// <summary>
    /// The counterpart of the refusals above, guarding against rules that are too strict. The last
    /// case has a character that is refused alone as empty but is accepted beside a visible letter;
    /// two marks on one letter pass where five do not.
    /// </summary>
    [Theory]
    [InlineData("Łukasz 🚗 ドリフト")]
    [InlineData("1\uFE0F\u20E3")]
    [InlineData("Nguye\u0302\u0303n")]
    [InlineData("👍🏽")]
    [InlineData("\u3164A")]
    public void NamesWithSomethingToSeeAndFewMarksAreTaken(string name) => Assert.Equal(OnlineError.None, NameRules.Check(name));

    /// <summary>
    /// Names are compared without regard to case, but the asker's own spelling is kept: "ana" after
    /// "Ana" and "ANA 2" becomes "ana 3". A number already in use is skipped. A name of 32
    /// characters is cut to 30 so that " 2" still fits the limit.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Ana", "Ana" }, new[] { "Ana", "Ana 2" })]
    [InlineData(new[] { "Ana", "ANA", "ana" }, new[] { "Ana", "ANA 2", "ana 3" })]
    [InlineData(new[] { "Ana 2", "Ana", "Ana" }, new[] { "Ana 2", "Ana", "Ana 3" })]
    [InlineData(new[] { "12345678901234567890123456789012", "12345678901234567890123456789012" }, new[] { "12345678901234567890123456789012", "123456789012345678901234567890 2" })]
    public void APlayerJoiningWithANicknameTakenInTheRoomGetsANumberAdded(string[] wanted, string[] shown)
    {
        using var net = new TestRoomNet();
        // Equal nicknames are fine while connecting; the number is added on entering a room where
        // the name is taken.
        var players = wanted.Select((n, i) => net.Connect(n)).ToList();
        players[0].Client.CreateRoom("R");
        net.Until(() => players[0].Has("joined R"), "room open");
        // Joining strictly in turn decides who keeps the plain name and who gets which number.
        foreach (var p in players.Skip(1))
        {
            p.Client.JoinRoom("R");
            net.Until(() => p.Has("joined R"), p.Name + " in");
        }
        net.Until(() => players.All(p => p.Client.Players.Count == players.Count), "everyone sees everyone");
        foreach (var p in players) Assert.Equal(shown, p.Client.Players.Select(x => x.Nickname));
        // Each client must also learn its own altered name, not just show it to others.
        Assert.Equal(shown, players.Select(p => p.Client.Nickname));
    }

    [Fact]
    public void RenamingToANicknameTakenInTheRoomGetsANumberAddedAndAnotherRoomGivesTheNameBack()
    {
        using var net = new TestRoomNet();
        var (ana, ben) = net.AnaAndBenInRoom();
        // Differs from "Ana" in case alone, which is enough to count as taken.
        ben.Client.SetNickname("ana");
        net.Until(() => ana.Client.Players.Any(p => p.Nickname == "ana 2") && ben.Client.Nickname == "ana 2", "renamed with a number");

        ben.Client.LeaveRoom();
        ben.Client.CreateRoom("Own");
        // The server's "ana 2" did not replace the name Ben asked for, so a room without a clash
        // shows "ana" again.
        net.Until(() => ben.Has("joined Own") && ben.Client.Nickname == "ana", "the name asked for, in a room of its own");
    }

    [Fact]
    public void AFaultOfTheServersOwnIsReportedAsOneAndLoggedWithItsStack()
    {
        using var net = new TestRoomNet();
        var ana = net.Connect("Ana");
        var p = net.Connect("P");
        // Runs ahead of the server's handling of a request and throws for `CreateRoom` alone, so
        // other requests are untouched.
        net.Server.Logic.BeforeRequest = type =>
        {
            if (type == MessageType.CreateRoom) throw new InvalidOperationException("a slip of the server's");
        };
        p.Client.CreateRoom("R");
        net.Until(() => p.Cause != null, "P dropped");

        Assert.Equal("disconnected DroppedByServer: Dropped by the room server: a fault in the room server", p.Events[^1]);
        // The bracket right after the id keeps client 1 from matching a line about client 12.
        string line = Assert.Single(net.Log, l => l.Contains($"client {p.Client.ClientId} ("));
        Assert.Contains("a fault in the room server: handling its message failed: System.InvalidOperationException: a slip of the server's", line);
        // Stack frames in an exception's text start with " at ", so this shows that the trace was
        // logged and not just the message.
        Assert.Contains(" at ", line);
        Assert.True(ana.Client.IsConnectedAndReady);
    }

    private static readonly Quaternion Turned = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);

    /// <summary>
    /// Label, position, rotation and whether the pose is usable. The lengths 1.005 and 1.02 lie on
    /// either side of the tolerance for rotations, and the good position keeps the accepted cases
    /// from depending on the origin.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, bool> Poses => new()
    {
        { "zero rotation", Vector3.Zero, new Quaternion(0, 0, 0, 0), false },
        { "rotation of length 2", Vector3.Zero, new Quaternion(0, 0, 0, 2), false },
        { "rotation of length 1.02", Vector3.Zero, Quaternion.Identity * 1.02f, false },
        { "far east of the city", new Vector3(5000, 0, 0), Turned, false },
        { "deep under the city", new Vector3(0, -500, 0), Turned, false },
        { "rotation of length 1.005", new Vector3(100, 5, -200), Quaternion.Identity * 1.005f, true },
        { "a car on the street", new Vector3(100, 5, -200), Turned, true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ACarCreatedOrDrivenToAPoseNoGameCanUseGoesNoFurther(string what, Vector3 position, Quaternion rotation, bool usable)
    {
        // The label is there to tell the cases apart in the test results; the discard marks the
        // parameter as used.
        _ = what;
        using var net = new TestRoomNet();
        var (ana, ben) = net.AnaAndBenInRoom();

        // The client hands out an id even for a pose that the server will turn down, so `created`
        // can name a car that Ben never sees.
        int created = ana.Client.CreateObject("E30 Garaj", position, rotation);
        int driven = ana.Client.CreateObject("E36 Garaj", Vector3.Zero, Quaternion.Identity);
        net.Until(() => ben.Views.Contains(driven), "the good car seen");
        ana.Client.SendCarState(driven, new CarState { Time = 1, Position = position, Rotation = rotation });
        // A good state after the doubtful one gives the wait something sure to arrive, and shows
        // that one bad state does not stop the car's later ones.
        ana.Client.SendCarState(driven, new CarState { Time = 2, Position = Vector3.One, Rotation = Quaternion.Identity });
        net.Until(() => ben.States.Any(s => s.state.Time == 2), "the later good state arrives");
        net.Settle();

        Assert.Equal(usable, ben.Views.Contains(created));
        Assert.Equal(usable, ben.States.Any(s => s.state.Time == 1));
        // A bad pose is counted twice here: once for the car created with it and once for the
        // state sent with it.
        Assert.Equal(usable ? 0 : 2, net.Server.UnusablePoseCount);
        // Two unusable poses are ignored without dropping Ana; the limit is tested separately
        // below.
        Assert.Null(ana.Cause);
    }

    [Fact]
    public void AClientThatKeepsSendingUnusablePosesIsDropped()
    {
        using var net = new TestRoomNet(stepped: true);
        var (ana, ben) = net.AnaAndBenInRoom();
        int car = ana.Client.CreateObject("E30 Garaj", Vector3.Zero, Quaternion.Identity);
        net.Until(() => ben.Views.Contains(car), "car seen");

        // At the 20 a second of a real car: a hundred go by, a few seconds more of them do not.
        int sent = 0;
        // The cap of 200 ends the loop if the server never drops her, so the test fails at an
        // assertion and does not hang.
        while (ana.Cause == null && sent < 200)
        {
            // The default rotation is all zeros, which has no length and so cannot be used as a
            // rotation.
            ana.Client.SendCarState(car, new CarState { Time = sent, Rotation = default });
            sent++;
            net.Advance(0.05);
            // Waiting for each state to be counted keeps the sends in step with the clock; the
            // second condition ends the wait when the drop comes instead.
            net.Until(() => net.Server.UnusablePoseCount == sent || ana.Cause != null, "state handled");
        }
        Assert.Equal(DisconnectCause.DroppedByServer, ana.Cause);
        // `sent` counts the state that brought the drop, so 101 means a hundred were let through.
        // The range up to 110 leaves room for allowance regained during the roughly five seconds
        // of sending.
        Assert.InRange(sent, 101, 110);
        Assert.Contains(net.Log, l => l.Contains("keeps sending car poses that cannot be used"));
        Assert.Empty(ben.States);
    }
}
