/*
 * Follows the lobby and room rules from the client's side: listing, random and named joins, size
 * limits and names. Each test connects players through TestRoomNet, sends requests and waits for
 * the recorded event or state that answers them, since a request returns before the server has
 * replied. Refusals are compared by error code and often by text, and the tests also check that a
 * refused client keeps its connection. Steps of different players are separated by waits wherever
 * their order decides the result.
 */
namespace Countersteer.Online.Tests;

public class LobbyTests
{
    /// <summary>
    /// Waits for a room list as well as the lobby event. Without it, a check for an empty list
    /// could pass just because no list had arrived yet.
    /// </summary>
    private static void EnterLobby(TestRoomNet net, TestRoomNet.Player p)
    {
        p.Client.JoinLobby();
        net.Until(() => p.Has("lobby") && p.Events.Any(e => e.StartsWith("rooms")), p.Name + " in the lobby with a list");
    }

    [Fact]
    public void TheRoomListFollowsRoomsAsTheyOpenFillAndEmpty()
    {
        using var net = new TestRoomNet();
        var watcher = net.Connect("Watcher");
        EnterLobby(net, watcher);
        Assert.Empty(watcher.Rooms);

        var ana = net.Connect("Ana");
        ana.Client.CreateRoom("Ana");
        net.Until(() => TestRoomNet.Player.Describe(watcher.Rooms) == "Ana 1/4", "Ana's room listed");

        var ben = net.Connect("Ben");
        ben.Client.JoinRoom("Ana");
        net.Until(() => TestRoomNet.Player.Describe(watcher.Rooms) == "Ana 2/4", "Ana's room at 2 players");

        var cy = net.Connect("Cy");
        cy.Client.CreateRoom("Hidden", new RoomOptions(IsVisible: false));
        var dee = net.Connect("Dee");
        // With no name given the server picks one, and the limit of 2 shows in the list as 1/2.
        dee.Client.CreateRoom(null, new RoomOptions(MaxPlayers: 2));
        net.Until(() => TestRoomNet.Player.Describe(watcher.Rooms) == "Ana 2/4, Room 1 1/2", "the unnamed room listed under its given name, the private one not");

        ana.Client.LeaveRoom();
        ben.Client.LeaveRoom();
        net.Until(() => TestRoomNet.Player.Describe(watcher.Rooms) == "Room 1 1/2", "the emptied room gone");
        // Looking through all recorded events also catches a private room that was listed for a
        // moment and then removed.
        Assert.DoesNotContain(watcher.Events, e => e.Contains("Hidden"));
    }

    [Fact]
    public void JoinRandomJoinsAWaitingRoomAndAFailedOneCreatesARoomOfFour()
    {
        using var net = new TestRoomNet();
        var hidden = net.Connect("Hider");
        hidden.Client.CreateRoom("Hider", new RoomOptions(IsVisible: false));
        // The private room must be open before the random join, so that the failure proves it was
        // passed over and not merely absent.
        net.Until(() => hidden.Has("joined Hider"), "private room open");

        // The room scene's fallback: a failed random join creates a room without name or options.
        var ana = net.Connect("Ana");
        // The handler is attached before the join is sent, so the failure cannot arrive unheard.
        ana.Client.JoinRandomFailed += (_, _) => ana.Client.CreateRoom(null);
        ana.Client.JoinRandomRoom();
        net.Until(() => ana.Client.State == RoomClientState.InRoom, "Ana in a room");
        Assert.Contains("join random failed NoOpenRoom: No open room to join", ana.Events);
        // A room created without options holds four, is visible and gets a name from the server.
        Assert.Equal(("Room 1", (byte)4, true), (ana.Client.RoomName, ana.Client.RoomMaxPlayers, ana.Client.RoomIsVisible));

        var ben = net.Connect("Ben");
        ben.Client.JoinRandomRoom();
        net.Until(() => ben.Has("joined Room 1") && ana.Has("entered 2 Ben"), "Ben joined Ana's room at random");
        Assert.Equal(["Ana", "Ben"], ben.Client.Players.Select(p => p.Nickname));
        Assert.Equal(2, ben.Client.ActorNumber);
    }

    [Fact]
    public void PrivateRoomsAreJoinedByTypingTheirName()
    {
        using var net = new TestRoomNet();
        var ana = net.Connect("Ana");
        ana.Client.CreateRoom("Ana", new RoomOptions(IsVisible: false, MaxPlayers: 4));
        net.Until(() => ana.Has("joined Ana"), "private room open");

        var ben = net.Connect("Ben");
        EnterLobby(net, ben);
        Assert.Empty(ben.Rooms);
        ben.Client.JoinRandomRoom();
        net.Until(() => ben.Events.Any(e => e.StartsWith("join random failed")), "random join finds nothing");
        // A failed random join leaves the client where it was, here in the lobby.
        Assert.Equal(RoomClientState.InLobby, ben.Client.State);

        ben.Client.JoinRoom("Nobody");
        net.Until(() => ben.Has("join failed RoomNotFound: Room not found"), "unknown room refused");
        ben.Client.JoinRoom("Ana");
        net.Until(() => ben.Has("joined Ana"), "private room joined by name");
        Assert.False(ben.Client.RoomIsVisible);
    }

    [Fact]
    public void AFifthPlayerIsRefusedWithAReason()
    {
        using var net = new TestRoomNet();
        var players = Enumerable.Range(1, 5).Select(i => net.Connect("P" + i)).ToList();
        players[0].Client.CreateRoom("Full");
        net.Until(() => players[0].Client.State == RoomClientState.InRoom, "room open");
        foreach (var p in players.Skip(1).Take(3)) p.Client.JoinRoom("Full");
        // The room must be seen to be full before the fifth player asks, or that request could
        // overtake another and take the fourth place.
        net.Until(() => players[0].Client.Players.Count == 4, "four in the room");

        var fifth = players[4];
        fifth.Client.JoinRoom("Full");
        net.Until(() => fifth.Has("join failed RoomFull: Room is full"), "fifth refused");
        fifth.Client.JoinRandomRoom();
        net.Until(() => fifth.Has("join random failed NoOpenRoom: No open room to join"), "no room for a random join");
        // The fifth player never entered the lobby, so after both refusals the state is still
        // Connected.
        Assert.Equal(RoomClientState.Connected, fifth.Client.State);
        Assert.Equal(4, players[0].Client.Players.Count);
    }

    /// <summary>
    /// Five is the first size over the limit and 255 the largest a byte holds. Zero is not refused:
    /// it stands for the full size of four.
    /// </summary>
    [Theory]
    [InlineData(5, "create failed InvalidRoomOptions: Rooms hold 1 to 4 players")]
    [InlineData(255, "create failed InvalidRoomOptions: Rooms hold 1 to 4 players")]
    [InlineData(0, "joined R")]
    [InlineData(1, "joined R")]
    public void RoomSizesAboveFourAreRefused(byte maxPlayers, string expected)
    {
        using var net = new TestRoomNet();
        var p = net.Connect("P");
        p.Client.CreateRoom("R", new RoomOptions(MaxPlayers: maxPlayers));
        net.Until(() => p.Has(expected), expected);
        // Only the accepted sizes end in a room; for the refused ones the expected event is the
        // whole check.
        if (p.Client.State == RoomClientState.InRoom) Assert.Equal(maxPlayers == 0 ? 4 : maxPlayers, p.Client.RoomMaxPlayers);
    }

    [Fact]
    public void ARoomNameIsTakenOnce()
    {
        using var net = new TestRoomNet();
        var ana = net.Connect("Ana");
        var ben = net.Connect("Ben");
        ana.Client.CreateRoom("Same");
        // Waiting for the first room settles which of the two requests must lose.
        net.Until(() => ana.Has("joined Same"), "room open");
        ben.Client.CreateRoom("Same");
        net.Until(() => ben.Has("create failed RoomNameTaken: A room with that name already exists"), "second room of that name refused");
    }

    /// <summary>
    /// The third name has 33 characters, one too many. The others hide a bell, a zero-width space,
    /// a right-to-left override and a line separator.
    /// </summary>
    [Theory]
    [InlineData("", "NameEmpty")]
    [InlineData("   ", "NameEmpty")]
    [InlineData("123456789012345678901234567890123", "NameTooLong")]
    [InlineData("bell\u0007", "NameHasInvisibleCharacters")]
    [InlineData("zero\u200Bwidth", "NameHasInvisibleCharacters")]
    [InlineData("\u202Eevil", "NameHasInvisibleCharacters")]
    [InlineData("line\u2028break", "NameHasInvisibleCharacters")]
    public void BadNamesAreRefusedWithAReasonAndTheClientStays(string name, string error)
    {
        using var net = new TestRoomNet();
        var p = net.Connect("Good");
        p.Client.SetNickname(name);
        net.Until(() => p.Events.Any(e => e.StartsWith("nickname refused " + error)), "nickname refused");
        // The same name is tried as nickname, new room and room to join, because each request must
        // apply the same rules.
        p.Client.CreateRoom(name);
        net.Until(() => p.Events.Any(e => e.StartsWith("create failed " + error)), "room name refused");
        p.Client.JoinRoom(name);
        net.Until(() => p.Events.Any(e => e.StartsWith("join failed " + error)), "room name to join refused");
        Assert.Equal("Good", p.Client.Nickname);
        Assert.Equal(RoomClientState.Connected, p.Client.State);
        Assert.Equal(0, net.Server.DroppedCount);
    }

    /// <summary>
    /// The first name is exactly 32 long. Length counts UTF-16 units, so the car symbol takes two
    /// and the second name comes to 14.
    /// </summary>
    [Theory]
    [InlineData("12345678901234567890123456789012")]
    [InlineData("Łukasz 🚗 ドリフト")]
    public void NamesUpToThirtyTwoUnitsOfAnyScriptAreTaken(string name)
    {
        using var net = new TestRoomNet();
        var p = net.Connect(name);
        p.Client.CreateRoom(name);
        net.Until(() => p.Has("joined " + name), "room of that name");
        Assert.Equal(name, p.Client.Players.Single().Nickname);
    }

    [Fact]
    public void ANameThatCannotBeEncodedIsRefusedWithoutReachingTheServer()
    {
        using var net = new TestRoomNet();
        var p = net.Connect("P");
        // A lone surrogate has no UTF-8 form, and 300 letters do not fit a string whose length is
        // sent in one byte.
        p.Client.CreateRoom("lone \uD800 surrogate");
        p.Client.JoinRoom(new string('x', 300));
        net.Until(() => p.Events.Count(e => e.Contains("NameCannotBeSent")) == 2, "both refused");
        Assert.Equal(RoomClientState.Connected, p.Client.State);
    }

    [Fact]
    public void ARoomListLargerThanOneDatagramArrivesWhole()
    {
        using var net = new TestRoomNet();
        var watcher = net.Connect("Watcher");
        EnterLobby(net, watcher);
        var hosts = Enumerable.Range(0, 120).Select(i => net.Add("H" + i, new RoomClientOptions(BackgroundTransport: false))).ToList();
        foreach (var h in hosts) h.Client.Connect("127.0.0.1", net.Server.Port);
        net.Until(() => hosts.All(h => h.Client.IsConnectedAndReady), "hosts connected");
        // Padding to the full length gives about 120 × 32 = 3840 bytes of names, more than a usual
        // network packet carries. The names stay distinct because the x ends each number.
        foreach (var h in hosts) h.Client.CreateRoom(h.Name.PadRight(NameRules.MaxLength, 'x'));
        net.Until(() => watcher.Rooms.Count == hosts.Count, "every room listed");
        // Both sides are sorted, so the test asks for the complete set of names and not for a
        // particular order.
        Assert.Equal(hosts.Select(h => h.Client.RoomName).Order(), watcher.Rooms.Select(r => r.Name).Order());
    }
}
