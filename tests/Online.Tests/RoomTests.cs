/*
 * Runs real clients against a room server inside a `TestRoomNet` and checks what players in a room
 * see of one another: cars, object data, car states, nicknames and departures. Most tests fill a
 * room with the `Room` helper, act through a player's `Client`, then wait with `net.Until` for the
 * events, views or states recorded for the others. Results arrive when clients are pumped, so an
 * assertion about another player has to follow a wait. Where a test proves that something did not
 * arrive, it usually calls `net.Settle` first. Later tests pin the callback rules: raised from the
 * pump, resumed after a throwing handler, and free of allocation for car states.
 */
using System.Numerics;

namespace Countersteer.Online.Tests;

public class RoomTests
{
    /// <summary>
    /// Opens a room with the first nickname and brings the others in one at a time, so actor
    /// numbers follow the argument order: "Ana", "Ben", "Cy" become 1, 2 and 3. Tests rely on those
    /// numbers. At least one nickname is needed, because the first player is the host.
    /// </summary>
    private static List<TestRoomNet.Player> Room(TestRoomNet net, string name, params string[] nicknames)
    {
        var players = nicknames.Select(net.Connect).ToList();
        players[0].Client.CreateRoom(name);
        // Joining before the room exists would be answered with a failure, so the host has to be
        // inside first.
        net.Until(() => players[0].Client.State == RoomClientState.InRoom, name + " open");
        foreach (var p in players.Skip(1))
        {
            p.Client.JoinRoom(name);
            net.Until(() => p.Client.State == RoomClientState.InRoom, p.Name + " in " + name);
        }
        // Being in the room says nothing about what the earlier players know yet; this waits until
        // each client's own list has reached full size.
        net.Until(() => players.All(p => p.Client.Players.Count == players.Count), "everyone in " + name);
        return players;
    }

    /// <summary>
    /// Builds a state whose fields mostly differ from their defaults, so a field lost on the way
    /// shows up. `Headlights` is left unset, and the state test expects it to arrive as false.
    /// </summary>
    private static CarState State(double time, float x) => new()
    {
        Time = time,
        Position = new Vector3(x, 1, 2),
        Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0),
        Velocity = new Vector3(10, 0, 0),
        Steer = -12,
        WheelSpin = 900,
        BrakeLights = true,
    };

    /// <summary>
    /// Runs once with Ben leaving the room and once with his connection closing; the others must
    /// see the same events either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALeavingPlayersCarIsRemovedForTheOthers(bool disconnects)
    {
        using var net = new TestRoomNet();
        var (ana, ben, cy) = Room(net, "R", "Ana", "Ben", "Cy") switch { var l => (l[0], l[1], l[2]) };
        int car = ben.Client.CreateObject("E30 Garaj", new Vector3(1, 2, 3), Quaternion.Identity);
        // Ben is actor 2 and this is his first object; the id is known to him at once, without
        // waiting for the server.
        Assert.Equal(2001, car);
        net.Until(() => ana.Views.Contains(car) && cy.Views.Contains(car), "Ben's car seen by the others");
        Assert.Equal("E30 Garaj", ana.Client.Objects[car].Template);
        Assert.Equal(new Vector3(1, 2, 3), cy.Client.Objects[car].Position);
        // The creator gets no "created" event for its own car, since the call already returned its
        // id.
        Assert.DoesNotContain(ben.Events, e => e.StartsWith("created"));

        if (disconnects) ben.Client.Disconnect();
        else ben.Client.LeaveRoom();
        net.Until(() => ana.Has($"destroyed {car}") && cy.Has($"destroyed {car}") && ana.Has("left 2 Ben") && cy.Has("left 2 Ben"), "Ben's car gone for the others");
        // `IndexOf` gives -1 for a missing entry, which would let this comparison pass, so it
        // depends on the wait above having seen both events.
        Assert.True(ana.Events.IndexOf($"destroyed {car}") < ana.Events.IndexOf("left 2 Ben"), "the car goes before its owner");

        var dee = net.Connect("Dee");
        dee.Client.JoinRoom("R");
        net.Until(() => dee.Has("joined R"), "Dee joined");
        Assert.Empty(dee.Views);
        // Ben's number 2 is not handed out again: Dee, the fourth to enter, gets 4.
        Assert.Equal([1, 3, 4], dee.Client.Players.Select(p => p.ActorNumber));
    }

    [Fact]
    public void AJoiningPlayerGetsTheCarsAlreadyThereAndADestroyedCarGoesForEveryone()
    {
        using var net = new TestRoomNet();
        var (ana, ben) = Room(net, "R", "Ana", "Ben") switch { var l => (l[0], l[1]) };
        int anaCar = ana.Client.CreateObject("E36 Garaj", Vector3.Zero, Quaternion.Identity);
        int benCar = ben.Client.CreateObject("E30 Garaj", Vector3.One, Quaternion.Identity);
        net.Until(() => ana.Views.Contains(benCar) && ben.Views.Contains(anaCar), "cars exchanged");

        var cy = net.Connect("Cy");
        cy.Client.JoinRoom("R");
        // `SetEquals` also fails on an extra view, so Cy must end up with exactly these two cars.
        net.Until(() => cy.Views.SetEquals([anaCar, benCar]), "Cy sees both cars");

        ana.Client.DestroyObject(anaCar);
        net.Until(() => ben.Has($"destroyed {anaCar}") && cy.Has($"destroyed {anaCar}"), "Ana's car destroyed for all");
        // Ana does not own Ben's car, so the call throws in her own client instead of producing a
        // refusal event.
        Assert.Throws<InvalidOperationException>(() => ana.Client.DestroyObject(benCar));
    }

    [Fact]
    public void ObjectDataReachesTheOthersAndPlayersWhoJoinLaterAndGoesWithItsObject()
    {
        using var net = new TestRoomNet();
        var (ana, ben) = Room(net, "R", "Ana", "Ben") switch { var l => (l[0], l[1]) };
        var seen = new Dictionary<string, List<(int view, byte[] data)>>();
        foreach (var p in new[] { ana, ben })
        {
            // A new list per iteration is captured by that player's handler, which keeps what Ana
            // and Ben receive apart.
            var list = seen[p.Name] = new();
            p.Client.ObjectDataReceived += (v, d) => list.Add((v, d));
        }
        int anaCar = ana.Client.CreateObject("E30 Garaj", Vector3.Zero, Quaternion.Identity);
        ana.Client.SetObjectData(anaCar, [1, 2, 3]);
        ana.Client.SetObjectData(anaCar, [4, 5]);
        // Both sets are delivered to a player already in the room, in order; the second does not
        // swallow the first.
        net.Until(() => seen["Ben"].Count == 2, "Ben gets both sets");
        Assert.Equal([4, 5], seen["Ben"][1].data);
        Assert.Empty(seen["Ana"]);

        var cy = net.Connect("Cy");
        var cyData = new List<(int, byte[])>();
        // Subscribed before joining, because the stored data comes with the join and a later
        // handler could miss it.
        cy.Client.ObjectDataReceived += (v, d) => cyData.Add((v, d));
        cy.Client.JoinRoom("R");
        net.Until(() => cyData.Count == 1, "Cy gets the latest data on joining");
        Assert.Equal(anaCar, cyData[0].Item1);
        Assert.Equal([4, 5], cyData[0].Item2);

        ana.Client.DestroyObject(anaCar);
        net.Until(() => cy.Has($"destroyed {anaCar}"), "car destroyed");
        // Dee joins after the car is destroyed, so data that outlived its object would show up in
        // `deeData`.
        var dee = net.Connect("Dee");
        var deeData = new List<int>();
        dee.Client.ObjectDataReceived += (v, _) => deeData.Add(v);
        dee.Client.JoinRoom("R");
        net.Until(() => dee.Has("joined R"), "Dee in");
        net.Settle();
        Assert.Empty(deeData);
        // `Assert.Throws` accepts exactly `ArgumentException`, so a change to a derived type would
        // fail here.
        Assert.Throws<ArgumentException>(() => ana.Client.SetObjectData(anaCar + 1, new byte[65]));
    }

    [Fact]
    public void CarStatesReachTheOthersInTheRoomAndNobodyElse()
    {
        using var net = new TestRoomNet();
        var (ana, ben, cy) = Room(net, "R", "Ana", "Ben", "Cy") switch { var l => (l[0], l[1], l[2]) };
        // The outsider is in a room on the same server, so a state sent to all clients rather than
        // to Ana's room would reach it.
        var outsider = Room(net, "Other", "Out")[0];
        outsider.Client.CreateObject("E30 Garaj", Vector3.Zero, Quaternion.Identity);
        int car = ana.Client.CreateObject("E30 Garaj", Vector3.Zero, Quaternion.Identity);
        net.Until(() => ben.Views.Contains(car) && cy.Views.Contains(car), "car created");

        for (int i = 0; i < 5; i++)
        {
            ana.Client.SendCarState(car, State(100 + i * 0.05, i));
            // Waiting for each state before sending the next makes the recorded count predictable:
            // after state i both lists hold at least i + 1.
            net.Until(() => ben.States.Count > i && cy.States.Count > i, "state " + i);
        }
        var (view, last) = ben.States[^1];
        Assert.Equal(car, view);
        // The last round has i = 4, which gives time 100 + 4 × 0.05 = 100.2 and x = 4.
        Assert.Equal(State(100.2, 4).Position, last.Position);
        Assert.Equal(State(100.2, 4).Rotation, last.Rotation);
        Assert.Equal((-12f, 900f, true, false, 100.2), (last.Steer, last.WheelSpin, last.BrakeLights, last.Headlights, last.Time));
        net.Settle();
        Assert.Empty(ana.States);
        Assert.Empty(outsider.States);
    }

    [Fact]
    public void CallbacksWaitForThePumpAfterTheCallThatCausedThem()
    {
        using var net = new TestRoomNet();
        var p = net.Add("P");
        // `p` has not connected, so the request fails locally; the failure must still wait for a
        // pump and not be raised inside the call.
        p.Client.JoinRoom("R");
        Assert.Empty(p.Events);
        p.Client.Pump();
        Assert.Equal(["join failed NotAllowedNow: Not possible at this step"], p.Events);

        // A handler's own request is answered at a later pump, never inside the one raising the handler.
        int pumps = 0, connectedAt = -1, failedAt = -1;
        // These requests are made while a pump is raising the handler, the case where an answer
        // could wrongly be raised inside it.
        p.Client.ConnectedToMaster += () =>
        {
            connectedAt = pumps;
            p.Client.JoinLobby();
            p.Client.JoinLobby();
            p.Client.JoinRoom("R");
        };
        p.Client.JoinRoomFailed += (_, _) => failedAt = pumps;
        p.Client.Connect("127.0.0.1", net.Server.Port);
        // `pumps` goes up at each check of the condition and serves as the clock that the two
        // handlers read.
        net.Until(() => { pumps++; return p.Has("join failed RoomNotFound: Room not found") && p.Has("lobby"); }, "lobby joined, room not found");
        // The comparison is strict, so an answer raised in the same round as the request, with
        // equal numbers, fails.
        Assert.True(failedAt > connectedAt, $"answered at pump {failedAt}, asked at pump {connectedAt}");
    }

    [Fact]
    public void NicknamesChangedInARoomReachTheOthers()
    {
        using var net = new TestRoomNet();
        var (ana, ben) = Room(net, "R", "Ana", "Ben") switch { var l => (l[0], l[1]) };
        ben.Client.SetNickname("Benji");
        // The server answers the sender and tells the others in the same pass; either may be pumped first.
        net.Until(() => ana.Client.Players.Any(p => p.Nickname == "Benji") && ben.Client.Nickname == "Benji", "new nickname seen by both");
        Assert.DoesNotContain(ana.Client.Players, p => p.Nickname == "Ben");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhenTheRoomsFirstPlayerLeavesOrRenamesTheOthersListAndCallbacksFollow(bool leaves)
    {
        using var net = new TestRoomNet();
        var (ana, ben, cy) = Room(net, "R", "Ana", "Ben", "Cy") switch { var l => (l[0], l[1], l[2]) };
        Assert.Equal(1, ana.Client.ActorNumber);
        // Both clients add to this one list, so a count of two stands for one callback each.
        var renamed = new List<RoomPlayer>();
        ben.Client.PlayerNicknameChanged += renamed.Add;
        cy.Client.PlayerNicknameChanged += renamed.Add;

        if (leaves) ana.Client.LeaveRoom();
        else ana.Client.SetNickname("Anika");
        if (leaves)
        {
            net.Until(() => ben.Has("left 1 Ana") && cy.Has("left 1 Ana"), "Ana gone for both");
            // The remaining players keep the numbers 2 and 3 after number 1 has gone; nobody is
            // renumbered.
            Assert.All(new[] { ben, cy }, p => Assert.Equal([2, 3], p.Client.Players.Select(q => q.ActorNumber)));
        }
        else
        {
            net.Until(() => renamed.Count == 2, "both told of Ana's new name");
            Assert.All(renamed, r => Assert.Equal(new RoomPlayer(1, "Anika"), r));
            // A rename keeps the player's place in the list as well as the actor number.
            Assert.All(new[] { ben, cy }, p => Assert.Equal(["Anika", "Ben", "Cy"], p.Client.Players.Select(q => q.Nickname)));
        }
    }

    [Fact]
    public void LeavingARoomLocallyClearsItsPlayersAndObjectsAndRaisesLeftRoom()
    {
        using var net = new TestRoomNet();
        var (ana, ben) = Room(net, "R", "Ana", "Ben") switch { var l => (l[0], l[1]) };
        ana.Client.CreateObject("E30 Garaj", Vector3.Zero, Quaternion.Identity);
        int bens = ben.Client.CreateObject("E36 Garaj", Vector3.One, Quaternion.Identity);
        net.Until(() => ana.Views.Contains(bens), "Ben's car seen by Ana");
        // Ana's own car is counted along with Ben's, so leaving has both kinds of object to clear.
        Assert.Equal(2, ana.Client.Objects.Count);

        ana.Client.LeaveRoom();
        // Nothing is pumped between leaving and these checks: the client's state is cleared inside
        // `LeaveRoom`, while the callback waits for a pump.
        Assert.Equal(RoomClientState.Connected, ana.Client.State);
        Assert.Empty(ana.Client.Players);
        Assert.Empty(ana.Client.Objects);
        Assert.Null(ana.Client.RoomName);
        Assert.Equal(0, ana.Client.ActorNumber);
        Assert.DoesNotContain("left room", ana.Events);
        net.Until(() => ana.Has("left room"), "the LeftRoom callback");
        net.Settle();
        Assert.Single(ana.Events, e => e == "left room");
        // The cars vanish from `Objects` without a "destroyed" event for each, so a game has to
        // clean up on `LeftRoom`.
        Assert.DoesNotContain(ana.Events, e => e.StartsWith("destroyed"));
    }

    [Fact]
    public void AThrowingHandlerLeavesTheLaterEventsForTheNextPump()
    {
        using var net = new TestRoomNet();
        var p = net.Add("P");
        bool thrown = false;
        p.Client.JoinRoomFailed += (_, _) =>
        {
            // Throws for the first failure and lets later ones through, so the second pump can
            // finish.
            if (!thrown) { thrown = true; throw new InvalidOperationException("handler fault"); }
        };
        // Without a connection both requests fail locally, which leaves two events queued for a
        // single pump.
        p.Client.JoinRoom("A");
        p.Client.CreateRoom("B");
        Assert.Throws<InvalidOperationException>(p.Client.Pump);
        // The recorder subscribed earlier than the throwing handler, so the first event is noted
        // before the throw; the second is still queued.
        Assert.Single(p.Events);
        p.Client.Pump();
        // The faulting event is not raised again: each failure appears once, in the order asked.
        Assert.Equal(["join failed NotAllowedNow: Not possible at this step", "create failed NotAllowedNow: Not possible at this step"], p.Events);
    }

    [Fact]
    public void SendingAndReceivingCarStatesAllocatesNothingOnThePumpingThread()
    {
        using var net = new TestRoomNet();
        var (ana, ben) = Room(net, "R", "Ana", "Ben") switch { var l => (l[0], l[1]) };
        int car = ana.Client.CreateObject("E30 Garaj", Vector3.Zero, Quaternion.Identity);
        net.Until(() => ben.Views.Contains(car), "car created");
        int received = 0;
        ben.Client.CarStateReceived += (int _, in CarState _, double _) => received++;
        var state = State(1, 0);

        // Sends `count` states one by one and pumps both clients until each has arrived. It polls
        // by hand because a `net.Until` call here would bring closures and strings into the
        // measurement.
        void Exchange(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Keeps times rising, so that a state is never older than the one before it.
                state.Time += 0.05;
                ana.Client.SendCarState(car, state);
                int target = received + 1;
                long started = System.Diagnostics.Stopwatch.GetTimestamp();
                while (received < target && System.Diagnostics.Stopwatch.GetElapsedTime(started) < TestRoomNet.Timeout)
                {
                    ana.Client.Pump();
                    ben.Client.Pump();
                }
                // Assert.Equal allocates; a plain test keeps the measured loop clean.
                if (received != target) Assert.Fail($"state {i} not received");
            }
        }

        // Within the server's burst allowance for car states, so nothing waits on the clock.
        Exchange(20);
        // The recorder adds every state to this list. Room for 100 more covers the 40 measured
        // runs, so a growing list is not mistaken for an allocation in the exchange.
        ben.States.Capacity = ben.States.Count + 100;
        // One state at a time: what an exchange allocates comes back in each, the runtime's one-off work in one or two.
        var allocating = RepeatedAllocation.AllocatingRuns(40, _ => Exchange(1));
        if (RepeatedAllocation.Repeats(allocating, 40) is { } repeats) Assert.Fail(repeats);
    }
}
