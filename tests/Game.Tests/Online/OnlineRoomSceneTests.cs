/*
 * Checks the game's online scene against a real room server on loopback: joining and creating
 * rooms, choosing a spawn point, showing other players' cars, failure messages, pausing and
 * allocation per frame. A test calls Start, which writes the room choice to the profile and only
 * then loads the scene, and OwnCar then steps the game until the player's networked car is active.
 * Other players are bare clients, and rig.Until pumps them along with the game, so waits on what
 * they see go through it. The car, the clock, the profile and the client events are read through
 * static members, so a test works with one rig at a time and disposes it at its end.
 */
using System.Numerics;
using Countersteer.Online;

namespace Countersteer.Game.Tests;

public class OnlineRoomSceneTests
{
    private const string HomeButton = "HUD/Waiting/Home";

    /// <summary>
    /// Writes the four profile values that decide which room the scene goes for. The two ints are
    /// flags: 0, 0 with an empty room creates a public room named after the player, 1, 0 tries a
    /// random room first, 0, 1 creates a hidden one, and a room name with both flags at 0 joins
    /// that room.
    /// </summary>
    private static void Choose(string name, int random, int isPrivate, string room)
    {
        ProfileStore.SetString(RoomChoiceKeys.PlayerName, name);
        ProfileStore.SetInt(RoomChoiceKeys.RandomRoom, random);
        ProfileStore.SetInt(RoomChoiceKeys.PrivateRoom, isPrivate);
        ProfileStore.SetString(RoomChoiceKeys.PrivateRoomName, room);
    }

    /// <summary>
    /// Returns as soon as the scene is loaded, before the car exists, so a test can still change
    /// the scene's objects and then call OwnCar. The caller owns the rig and disposes it.
    /// </summary>
    private static OnlineRig Start(string name, int random, int isPrivate, string room, Action<OnlineRig>? before = null, bool withServer = true)
    {
        var rig = new OnlineRig(withServer);
        rig.Host.Step();
        Choose(name, random, isPrivate, room);
        // Runs ahead of the scene load so that rooms and cars of other players are already on the
        // server when the game connects.
        before?.Invoke(rig);
        rig.Host.LoadScene("scene_night");
        return rig;
    }

    /// <summary>
    /// Waits for an active car that also carries a NetworkCar. While no car is active the
    /// null-conditional yields null, so the wait goes on instead of throwing.
    /// </summary>
    private static CarController OwnCar(OnlineRig rig)
    {
        rig.Until(() => VehiclePhysics.ActiveCar?.GetComponent<NetworkCar>() is not null, "the player's car");
        return (CarController)VehiclePhysics.ActiveCar!;
    }

    /// <summary>
    /// Follows one room from connecting to driving: the statuses, the car's place and heading, the
    /// fading waiting screen, the engine key and its hint, and last what a second player sees in
    /// the lobby.
    /// </summary>
    [Fact]
    public void ACreatedPublicRoomSpawnsTheCarAboveASpawnPointFacingItsHeadingWithTheEngineOffThenFadesTheWaitingScreen()
    {
        using var rig = Start("Ana", 0, 0, "");
        var car = OwnCar(rig);

        // The whole list is compared, so an extra line fails too. "Creating new room..." is absent
        // because it belongs to the fallback after a failed random join.
        Assert.Equal(["Connecting to server...", "Joined in lobby..", "Spawning the car..."], rig.Statuses);
        Assert.Contains("Connected to master server", rig.Host.Texts());
        var net = car.GetComponent<NetworkCar>()!;
        Assert.Equal("E30 Garaj" + net.viewId, car.gameObject.name);
        // Ana is first in the room and this is her first object. As the second player in Ben's
        // room she gets 2001 instead.
        Assert.Equal(1001, net.viewId);
        Assert.False(car.engineRunning);
        Assert.True(car.controllable);
        Assert.Same(car.transform, VehiclePhysics.PlayerCamera!.target);
        // Only points 1 to 4 are candidates here. The fifth comes into play when those four are
        // taken.
        var points = Enumerable.Range(1, 4).Select(i => rig.Host.FindByPath($"Spawn Points/Point {i}")!.transform).ToArray();
        var at = car.transform.position;
        // The points lie on the ground and a car starts one unit above its point, so the height is
        // added before measuring.
        Assert.Contains(points, p => Vector3.Distance(p.position + Vector3.UnitY, at) < 0.05f);
        var fwd = Vector3.Transform(Vector3.UnitZ, car.transform.rotation);
        // Turning local forward, +Z, by the car's rotation gives its heading; an X part above 0.99
        // allows about 8 degrees off due east.
        Assert.True(fwd.X > 0.99f, $"faces east like its point, got {fwd}");

        var waiting = rig.Host.FindByPath("HUD/Waiting")!;
        Assert.True(waiting.activeSelf);
        // The screen is still up when the car appears, so it must fade out and switch itself off
        // within these 2.2 seconds.
        rig.Host.RunSeconds(2.2f);
        Assert.False(waiting.activeSelf);
        Assert.Equal(0f, waiting.GetComponent<CanvasGroup>()!.alpha);
        // The room name panel is for private rooms, and this one is public.
        Assert.False(rig.Host.FindByPath("HUD/Room Name/Panel")!.activeSelf);

        // The engine is off: the HUD says once which key starts it.
        var hint = rig.Host.FindByPath("HUD/Engine Hint/Panel")!;
        Assert.True(hint.activeInHierarchy);
        Assert.Equal(EngineStartHint.Message, hint.transform.Find("Label")!.GetComponent<Text>()!.text);
        rig.Host.Input().PressKey(KeyCode.E);
        rig.Host.RunFrames(2);
        rig.Host.Input().ReleaseKey(KeyCode.E);
        rig.Host.RunFrames(2);
        Assert.True(car.engineRunning);
        Assert.False(hint.activeSelf);
        // The same key stops the engine again. The hint must stay hidden although the engine is
        // off once more, since it is shown only once.
        rig.Host.Input().PressKey(KeyCode.E);
        rig.Host.RunFrames(2);
        rig.Host.Input().ReleaseKey(KeyCode.E);
        rig.Host.RunFrames(2);
        Assert.False(car.engineRunning);
        Assert.False(hint.activeSelf);

        // A visible room of 4 named after the player, which a lobby lists.
        var other = rig.Player("Ben");
        other.JoinLobby();
        rig.Until(() => other.RoomList.Any(r => r.Name == "Ana"), "Ana's room listed");
        // Ben is in the lobby and not in the room, so the count is 1 of 4. Single also fails if
        // the server lists a second room.
        Assert.Equal(new RoomInfo("Ana", 1, 4), other.RoomList.Single());
        Assert.Empty(rig.Host.Errors());
    }

    /// <summary>
    /// The server starts empty, so Ana's random join finds nothing and the extra status line shows
    /// the fallback to creating a room. That room is the only one listed, so Ben's own random join
    /// can succeed only by landing in it.
    /// </summary>
    [Fact]
    public void AFailedRandomJoinCreatesAnUnnamedRoomOfFourThatTheNextRandomJoinFinds()
    {
        using var rig = Start("Ana", 1, 0, "");
        OwnCar(rig);
        Assert.Equal(["Connecting to server...", "Joined in lobby..", "Creating new room...", "Spawning the car..."], rig.Statuses);

        var ben = rig.Player("Ben");
        ben.JoinLobby();
        rig.Until(() => ben.RoomList.Count == 1, "the room listed");
        Assert.Equal(4, ben.RoomList[0].MaxPlayers);
        ben.JoinRandomRoom();
        rig.Until(() => ben.State == RoomClientState.InRoom, "Ben joins at random");
    }

    /// <summary>
    /// Hidden means left out of the lobby's list, not closed: Ben sees an empty list and still gets
    /// in by giving the creator's name.
    /// </summary>
    [Fact]
    public void APrivateRoomIsHiddenFromListsAndJoinedByTheCreatorsName()
    {
        using var rig = Start("Ana", 0, 1, "");
        OwnCar(rig);
        var ben = rig.Player("Ben");
        ben.JoinLobby();
        rig.Until(() => ben.State == RoomClientState.InLobby, "Ben in the lobby");
        rig.Host.RunFrames(30);
        Assert.Empty(ben.RoomList);
        ben.JoinRoom("Ana");
        rig.Until(() => ben.State == RoomClientState.InRoom, "Ben joins by name");
        // Read from Ben's side, so this shows that the room's settings reach a player who joins.
        Assert.False(ben.RoomIsVisible);
        Assert.Equal(4, ben.RoomMaxPlayers);
        // The creator sees the name to pass on.
        var label = rig.Host.FindByPath("HUD/Room Name/Panel")!;
        Assert.True(label.activeInHierarchy);
        Assert.Equal(string.Format(PrivateRoomNameLabel.Format, "Ana"), label.transform.Find("Label")!.GetComponent<Text>()!.text);
        // The comparison above would also pass if the format had no placeholder, so the name
        // itself is looked for as well.
        Assert.Contains("Ana", label.transform.Find("Label")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The statuses match those of a newly created room, so the room's name and the view id are
    /// what prove that Ana entered Ben's room.
    /// </summary>
    [Fact]
    public void JoiningARoomByNameSpawnsBesideTheCarsAlreadyThere()
    {
        RoomClient? ben = null;
        using var rig = Start("Ana", 0, 0, "Ben", r =>
        {
            ben = r.Player("Ben");
            ben.CreateRoom("Ben");
            r.Until(() => ben.State == RoomClientState.InRoom, "Ben's room");
        });
        var car = OwnCar(rig);
        Assert.Equal(["Connecting to server...", "Joined in lobby..", "Spawning the car..."], rig.Statuses);
        Assert.Equal("Ben", OnlineClient.Events.RoomName);
        // Ana is second in the room, hence 2001 where a creator's car gets 1001.
        Assert.Equal(2001, car.GetComponent<NetworkCar>()!.viewId);
    }

    /// <summary>
    /// The scene's five spawn points from west to east, 16 m apart on the line z = -33. The theory
    /// below compares them with the scene itself.
    /// </summary>
    private static readonly float[] PointX = [-78f, -62f, -46f, -30f, -14f];

    /// <summary>
    /// Takes the scene's numbering, which starts at 1: Point(3) reads index 2 and gives (-46, 0,
    /// -33). The height is 0, so callers add one unit to get a car's starting position.
    /// </summary>
    private static Vector3 Point(int n) => new(PointX[n - 1], 0f, -33f);

    /// <summary>Where Ben's cars stand (on the ground), which spawn points the scene keeps (null: all five), and where Ana's car must start (null: a free spot along the street).</summary>
    public static TheoryData<string, Vector3[], int[]?, Vector3?> Spawns => new()
    {
        { "the draw's four points taken: the last point", [Point(1), Point(2), Point(3), Point(4)], null, Point(5) },
        { "every point taken: a spot along the street", [Point(1), Point(2), Point(3), Point(4), Point(5)], null, null },
        { "one point, no car near: that point", [], [3], Point(3) },
        { "one point, a car beyond a car's length: that point", [Point(3) + new Vector3(0, 0, 5f)], [3], Point(3) },
        { "one point, a car on it: the spot ahead", [Point(3) + new Vector3(0, 0, 1f)], [3], Point(3) + new Vector3(OnlineCarSpawner.SpotSpacing, 0, 0) },
    };

    /// <summary>
    /// Ben's cars are placed before Ana connects, and her start is then compared with the row's
    /// expectation. With only point 3 kept, a car 5 m to its side leaves it free, while one 1 m
    /// away moves her start SpotSpacing further along +X.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spawns))]
    public void ACarStartsOnAFreeSpawnPointOrTheNextFreeSpotAlongTheStreet(string name, Vector3[] benAt, int[]? points, Vector3? expected)
    {
        RoomClient? ben = null;
        using var rig = Start("Ana", 0, 0, "Ben", r =>
        {
            ben = r.Player("Ben");
            ben.CreateRoom("Ben");
            r.Until(() => ben.State == RoomClientState.InRoom, "Ben's room");
            foreach (var p in benAt) ben.CreateObject("E30 Garaj", p + Vector3.UnitY, Quaternion.Identity);
        });
        var spawner = rig.Host.FindByPath("Online")!.GetComponent<OnlineCarSpawner>()!;
        // Must happen before OwnCar, which steps the game through the join and the spawning;
        // changing the points after that would have no effect on the start.
        if (points is not null) spawner.spawnPoint = points.Select(i => rig.Host.FindByPath($"Spawn Points/Point {i}")!.transform).ToArray();
        // Guards the test's own table: if a point were moved in the scene, the expected positions
        // would be wrong, and this fails first with a clear cause.
        Assert.Equal(PointX, Enumerable.Range(1, 5).Select(i => rig.Host.FindByPath($"Spawn Points/Point {i}")!.transform.position.X));
        var car = OwnCar(rig);
        // The spawner's table holds the player's own car too, so four cars of Ben's make five.
        Assert.Equal(benAt.Length + 1, spawner.cars.Count);

        // Back down to ground level, to compare with points whose height is 0.
        var at = car.transform.position - Vector3.UnitY;
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, car.transform.rotation), Vector3.UnitX) > 0.99f, $"{name}: faces along the street");
        if (expected is { } e) Assert.True(Vector3.Distance(e, at) < 0.05f, $"{name}: at {at}, not {e}");
        else
        {
            // With all points taken no exact spot is prescribed. The car must be on the street's
            // line and at least SpotSpacing from each of Ben's cars, less a centimetre for
            // rounding.
            Assert.Equal(-33f, at.Z, 2);
            Assert.All(benAt, p => Assert.True(Vector3.Distance(p, at) >= OnlineCarSpawner.SpotSpacing - 0.01f, $"{name}: {at} is {Vector3.Distance(p, at)} m from Ben's car at {p}"));
        }
        Assert.Empty(rig.Host.Errors());
    }

    /// <summary>
    /// Ben's cars are created on points 1 to 4, then the first is reported at x = 40, 118 m from
    /// point 1. Using the creation positions would find all four taken and choose point 5; using
    /// the current ones leaves point 1 as the only free point of the four.
    /// </summary>
    [Fact]
    public void ACarStartsClearOfWhereTheOthersAreNowNotWhereTheyWereMade()
    {
        RoomClient? ben = null;
        int moved = 0;
        using var rig = Start("Ana", 0, 0, "Ben", r =>
        {
            ben = r.Player("Ben");
            ben.CreateRoom("Ben");
            r.Until(() => ben.State == RoomClientState.InRoom, "Ben's room");
            moved = ben.CreateObject("E30 Garaj", Point(1) + Vector3.UnitY, Quaternion.Identity);
            for (int i = 2; i <= 4; i++) ben.CreateObject("E30 Garaj", Point(i) + Vector3.UnitY, Quaternion.Identity);
        });
        // Ben's first car has driven from point 1 to the far end of the street.
        double next = 0;
        // The condition doubles as Ben's sender: it runs as the game steps, so his states keep
        // flowing while Ana joins. A next of 0 makes the first call send at once.
        rig.Until(() =>
        {
            // Limits Ben to one state per 0.05 s, which is 20 a second however fast the frames
            // run.
            if (NetworkClock.Now >= next)
            {
                next = NetworkClock.Now + 0.05;
                ben!.SendCarState(moved, new CarState { Time = NetworkClock.Now, Position = new Vector3(40, 1, -33), Rotation = Quaternion.Identity });
            }
            return VehiclePhysics.ActiveCar?.GetComponent<NetworkCar>() is not null;
        }, "the player's car");
        var at = VehiclePhysics.ActiveCar!.transform.position - Vector3.UnitY;
        Assert.True(Vector3.Distance(Point(1), at) < 0.05f, $"point 1 is free again; the car is at {at}");
    }

    /// <summary>
    /// The first string picks the set-up inside the test and the second is the exact status the
    /// player must read.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "missing room", "Room not found" },
        { "full room", "Room is full" },
        { "no server", "Could not reach the room server" },
        { "server lost", "Lost the room server" },
    };

    /// <summary>
    /// All rows end on the same screen. "missing room" asks for R, which nobody made; "full room"
    /// fills R first; "no server" points the game at a port without a server; "server lost" uses an
    /// empty name so that Ana gets a room of her own to lose.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void AJoinThatCannotSucceedSaysWhyAndOffersTheWayHome(string failure, string status)
    {
        using var rig = Start("Ana", 0, 0, failure == "server lost" ? "" : "R", r =>
        {
            if (failure != "full room") return;
            for (int i = 0; i < 4; i++)
            {
                var p = r.Player("P" + i);
                if (i == 0) p.CreateRoom("R");
                else p.JoinRoom("R");
                // Waits for each player before the next starts, because R must exist before P1
                // joins it. P0 to P3 fill its four places and Ana would be the fifth.
                r.Until(() => p.State == RoomClientState.InRoom, $"P{i} in R");
            }
        }, withServer: failure != "no server");
        if (failure == "server lost")
        {
            // The server stops only once the car is there; stopping it earlier would test a failed
            // connection instead of a lost one.
            OwnCar(rig);
            rig.StopServer();
        }
        var home = rig.Host.FindByPath(HomeButton)!;
        // Compares the last status, as the lines of the attempt itself come before it, and allows
        // 15 seconds instead of the usual 60.
        rig.Until(() => rig.Statuses.LastOrDefault() == status, status, seconds: 15);

        Assert.Equal(status, rig.Host.FindByPath("HUD/Waiting/Status")!.GetComponent<Text>()!.text);
        Assert.True(home.activeInHierarchy);
        // After a lost server the waiting screen may already have faded, so it has to return to
        // full opacity.
        Assert.Equal(1f, rig.Host.FindByPath("HUD/Waiting")!.GetComponent<CanvasGroup>()!.alpha);
        // In the lost-server case a car was spawned before the failure, so its absence is required
        // only of the other rows.
        if (failure != "server lost") Assert.Null(VehiclePhysics.ActiveCar);

        rig.Host.Ui().Click(HomeButton);
        rig.Host.RunSeconds(1.5f);
        Assert.Equal("Garage", rig.Host.Scenes.activeSceneName);
    }

    /// <summary>
    /// Takes one remote car through its life: created with a set-up, renamed, driven by states and
    /// removed with its owner. At each stage the player's own car and controls must stay
    /// unaffected.
    /// </summary>
    [Fact]
    public void AnotherPlayersCarFollowsItsStatesWearsItsOwnersSetUpAndLeavesWithItsOwner()
    {
        RoomClient? ben = null;
        using var rig = Start("Ana", 0, 0, "", r => { });
        var own = OwnCar(rig);
        var drift = rig.Host.FindByPath("HUD/Top Buttons/Drift Switch")!.GetComponent<Image>()!;
        Assert.Equal(DriftOnOff.NormalColor, drift.color);
        var ownPaint = VehiclePhysics.GetBodyColor(own);

        ben = rig.Player("Ben");
        ben.JoinRoom("Ana");
        rig.Until(() => ben.State == RoomClientState.InRoom, "Ben in");
        // The returned view id is the key of this car in the spawner's table and the suffix of its
        // object's name.
        int view = ben.CreateObject("E36 Garaj", new Vector3(10, 1, -33), Quaternion.Identity);
        var setup = new byte[CarSetupMessage.Size];
        new CarSetupMessage(new Color(0.9f, 0.1f, 0.1f, 1f), 0, 2f, 3f, 0.15f, 0.2f).Write(setup);
        ben.SetObjectData(view, setup);
        var spawner = rig.Host.FindByPath("Online")!.GetComponent<OnlineCarSpawner>()!;
        // The car and its set-up are sent by separate calls, so both are waited for. The key check
        // comes first because the lookup would throw while the car is missing.
        rig.Until(() => spawner.cars.ContainsKey(view) && spawner.cars[view].setupApplied, "Ben's car with its set-up");

        var remote = spawner.cars[view];
        var remoteCar = remote.GetComponent<CarController>()!;
        Assert.Same(own, VehiclePhysics.ActiveCar);
        Assert.True(remoteCar.isRemote);
        // Kinematic because the car is placed from received states; forces would work against
        // them.
        Assert.True(remoteCar.rigidbody!.isKinematic);
        Assert.False(remote.GetComponentInChildren<KVOChassis>(true)!.enabled);
        Assert.Equal("Ben", remote.ownerName);
        ben.SetNickname("Benny");
        rig.Until(() => remote.ownerName == "Benny", "the label follows Ben's new name");
        Assert.Equal("E36 Garaj" + view, remote.gameObject.name);
        Assert.Equal(new Color(0.9f, 0.1f, 0.1f, 1f), VehiclePhysics.GetBodyColor(remoteCar));
        // Painting Ben's car must not repaint Ana's, which would happen if the two shared a body
        // material.
        Assert.Equal(ownPaint, VehiclePhysics.GetBodyColor(own));
        Assert.Equal(DriftOnOff.NormalColor, drift.color);

        // Ben drives 20 m east with his brake lamps on; only his car's lamps glow.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Sends 21 states from x = 10 to x = 30. One metre per 50 ms pause is 20 m/s, which agrees
        // with the velocity in the state.
        for (int i = 0; i <= 20; i++)
        {
            ben.SendCarState(view, new CarState { Time = NetworkClock.Now, Position = new Vector3(10 + i, 1, -33), Rotation = rot, Velocity = new Vector3(20, 0, 0), BrakeLights = true });
            rig.Host.StepUntil(() => { ben.Pump(); return true; }, "a pump");
            Thread.Sleep(50);
        }
        rig.Until(() => remote.transform.position.X > 28f, "Ben's car moves east");
        // The last state says x = 30, but the shown car trails its states and may run on a little
        // past the last one, hence the wide tolerance.
        Assert.True(Vector3.Distance(remote.transform.position, new Vector3(30, 1, -33)) < 2.5f, $"at {remote.transform.position}");
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, remote.transform.rotation), Vector3.UnitX) > 0.99f);
        rig.Host.RunFrames(3);
        var remoteLamps = remote.GetComponent<LightKVO>()!;
        var ownLamps = own.GetComponent<LightKVO>()!;
        // The lamps need a material each; with a shared one Ben's brakes would light Ana's lamps
        // as well.
        Assert.NotSame(remoteLamps.brakeLight, ownLamps.brakeLight);
        Assert.True(remoteLamps.brakeLight!.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.False(ownLamps.brakeLight!.IsKeywordEnabled(Material.EmissionKeyword));

        // The local driving screen drives only the player's car.
        rig.Host.Input().PressKey(KeyCode.UpArrow);
        rig.Host.RunFrames(20);
        Assert.Equal(0f, remoteCar.throttleInput);

        ben.LeaveRoom();
        // The local variable still holds a reference, so !remote asks whether the engine has
        // destroyed the object, not whether it is null.
        rig.Until(() => !spawner.cars.ContainsKey(view) && !remote, "Ben's car gone with him");
        Assert.Empty(rig.Host.Errors());
    }

    /// <summary>
    /// Other players go on while one pauses, so time keeps its normal scale and the car is held by
    /// its handbrake instead. The Up key is held down to show that driving input is ignored under
    /// the pause menu.
    /// </summary>
    [Fact]
    public void PausingInASharedRoomKeepsTimeRunningAndHoldsTheCarWithTheHandbrake()
    {
        using var rig = Start("Ana", 0, 0, "");
        var car = OwnCar(rig);
        rig.Host.RunSeconds(2.5f);
        rig.Host.Ui().Click("HUD/Top Buttons/Pause Button");
        rig.Host.RunFrames(2);
        rig.Host.Input().PressKey(KeyCode.UpArrow);
        rig.Host.RunSeconds(1f);

        Assert.True(rig.Host.FindByPath("HUD/Pause")!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0f, car.throttleInput);
        Assert.True(car.handbrakeInput > 0.9f);
    }

    /// <summary>
    /// Compares frames with a remote car to the worst frame without one, so the scene's own
    /// allocations are not blamed on the network code.
    /// </summary>
    [Fact]
    public void AnotherPlayersCarAddsNoAllocationToASteadyFrame()
    {
        using var rig = Start("Ana", 0, 0, "");
        OwnCar(rig);
        rig.Host.RunSeconds(2.5f);
        // Measures only what Host.Step allocates on this thread. beforeFrame runs ahead of the
        // first reading, so Ben's sending and pumping are not counted. The sleep lets real time
        // pass, without which few states would fall due.
        long[] Frames(int frames, Action? beforeFrame = null)
        {
            var bytes = new long[frames];
            for (int frame = 0; frame < frames; frame++)
            {
                beforeFrame?.Invoke();
                long before = GC.GetAllocatedBytesForCurrentThread();
                rig.Host.Step();
                bytes[frame] = GC.GetAllocatedBytesForCurrentThread() - before;
                Thread.Sleep(8);
            }
            return bytes;
        }
        long Worst(int frames, Action? beforeFrame = null) => Frames(frames, beforeFrame).Max();
        // What the scene allocates a frame without anyone else (the engine's own, not the room's).
        long alone = Worst(60);

        var ben = rig.Player("Ben");
        ben.JoinRoom("Ana");
        rig.Until(() => ben.State == RoomClientState.InRoom, "Ben in");
        int view = ben.CreateObject("E36 Garaj", new Vector3(10, 1, -33), Quaternion.Identity);
        var spawner = rig.Host.FindByPath("Online")!.GetComponent<OnlineCarSpawner>()!;
        rig.Until(() => spawner.cars.ContainsKey(view), "Ben's car");
        double nextSend = 0;
        float x = 10;
        void BenDrives()
        {
            // 20 Hz, as a game sends; faster would be flooding.
            if (NetworkClock.Now >= nextSend)
            {
                nextSend = NetworkClock.Now + 0.05;
                // 0.3 m per 0.05 s is 6 m/s, matching the velocity sent, so the car moves smoothly
                // and its states agree with each other.
                x += 0.3f;
                ben.SendCarState(view, new CarState { Time = NetworkClock.Now, Position = new Vector3(x, 1, -33), Rotation = Quaternion.Identity, Velocity = new Vector3(6, 0, 0) });
            }
            ben.Pump();
        }
        // A warm-up whose result is dropped: one-time costs of showing and first moving the car
        // fall in these 60 frames and not in the measured ones.
        Worst(60, BenDrives);
        var withBen = Frames(180, BenDrives);

        // Makes sure the frames had network work in them. 240 frames with at least 8 ms of sleep
        // last 1.9 s or more, time for some 38 states at 20 Hz.
        Assert.True(spawner.cars[view].statesReceived > 20, $"{spawner.cars[view].statesReceived} states received");
        // A buffer may grow once when a late burst of states lands in one frame; what repeats must not allocate.
        var over = withBen.Where(b => b > alone).ToArray();
        Assert.True(over.Length <= 2, $"{over.Length} of 180 frames with Ben's car allocate more than alone ({alone} B): {string.Join(", ", over.Take(8))}");
    }
}
