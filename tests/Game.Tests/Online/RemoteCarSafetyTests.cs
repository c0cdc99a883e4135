/*
 * Feeds extreme or broken states to another player's car and checks that the local player's car
 * stays finite, upright and within a bounded push. Enter builds a room with Ana's settled car and
 * Ben as a second player, and BensCar has Ben create a car and waits until the spawner shows it.
 * The tests then mostly call Receive on that shown car, which skips the client and the server and
 * tests the car's own handling of a state. The states are stamped from NetworkClock, so the waits
 * between them follow that clock.
 */
using System.Numerics;
using Countersteer.Online;

namespace Countersteer.Game.Tests;

/// <summary>Whatever another player's game sends about its car, the player's own car stays finite, upright where it was, and is pushed by a bounded amount.</summary>
public class RemoteCarSafetyTests
{
    private static readonly Quaternion East = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    /// <summary>
    /// What a test needs after Enter. OwnStart is the settled position that later movement is
    /// measured from. The record does not dispose the rig, so a test takes Rig into a using
    /// variable.
    /// </summary>
    private sealed record Room(OnlineRig Rig, CarController Own, Vector3 OwnStart, RoomClient Ben, OnlineCarSpawner Spawner);

    /// <summary>Ana's room with her car settled on its wheels, and Ben in it.</summary>
    private static Room Enter()
    {
        var rig = new OnlineRig();
        rig.Host.Step();
        ProfileStore.SetString(RoomChoiceKeys.PlayerName, "Ana");
        rig.Host.LoadScene("scene_night");
        rig.Until(() => VehiclePhysics.ActiveCar?.GetComponent<NetworkCar>() is not null, "Ana's car");
        var own = (CarController)VehiclePhysics.ActiveCar!;
        // Gives the car time to drop from its spawn height and come to rest. OwnStart is read
        // after this, since otherwise the drop itself would count as movement.
        rig.Host.RunSeconds(2.5f);
        var ben = rig.Player("Ben");
        ben.JoinRoom("Ana");
        rig.Until(() => ben.State == RoomClientState.InRoom, "Ben in");
        return new Room(rig, own, own.transform.position, ben, rig.Host.FindByPath("Online")!.GetComponent<OnlineCarSpawner>()!);
    }

    /// <summary>
    /// Usable only for a place and rotation that the spawner accepts: a refused car never enters
    /// the table, and the wait would run out.
    /// </summary>
    private static NetworkCar BensCar(Room room, Vector3 at, Quaternion rotation)
    {
        int view = room.Ben.CreateObject("E30 Garaj", at, rotation);
        room.Rig.Until(() => room.Spawner.cars.ContainsKey(view), "Ben's car shown");
        return room.Spawner.cars[view];
    }

    /// <summary>
    /// Stamped with the current network time, so a state has to be made just before it is received
    /// and not prepared in advance.
    /// </summary>
    private static CarState State(Vector3 at, Quaternion rotation, Vector3 velocity = default) =>
        new() { Time = NetworkClock.Now, Position = at, Rotation = rotation, Velocity = velocity };

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>What Ben's game sends about a car beside Ana's (8 m to her left): the states, in order, relative to her car.</summary>
    public static TheoryData<string> Sendings => new()
    {
        "zero rotation",
        "not a number",
        "outside the city",
        "huge velocity",
        "on top of the player's car",
        "created on the player's car",
        "driven through the player's car at full speed",
        "jump through the player's car",
    };

    /// <summary>
    /// Ben's car gets a sound state first, then the sending under test. Afterwards his car must be
    /// where the last acceptable state puts it, and Ana's must either have been pushed within the
    /// limit or not have moved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sendings))]
    public void WhateverAnotherCarsStatesSayThePlayersCarStaysFiniteAndIsPushedByABoundedAmount(string sending)
    {
        var room = Enter();
        using var rig = room.Rig;
        var a = room.OwnStart;
        // 8 m to the side is far enough that the cars do not touch, so in the rows without contact
        // any movement of Ana's car is a failure.
        var beside = a + new Vector3(0, 0, 8);
        var ben = BensCar(room, sending == "created on the player's car" ? a : beside, East);
        var remote = ben.GetComponent<CarController>()!;
        // The car is shown a little behind its states on the network's clock: each one is let run that long, as a sender at 20 Hz would.
        void Pass(double seconds)
        {
            double until = NetworkClock.Now + seconds;
            rig.Until(() => { Thread.Sleep(1); return NetworkClock.Now >= until; }, "the network clock");
        }
        var lastSent = beside;
        void Send(Vector3 at, Quaternion rotation, Vector3 velocity = default)
        {
            // Remembered because some rows follow Ana's moving car, so their final position is
            // known only after sending.
            lastSent = at;
            ben.Receive(State(at, rotation, velocity), NetworkClock.Now);
            Pass(NetworkCar.SendInterval);
        }
        // Gives Ben's car a good state to fall back on when later ones are refused. It is left out
        // for the car created on Ana's, as it would pull the two apart.
        if (sending != "created on the player's car") Send(beside, East);
        Vector3 expected = beside;
        switch (sending)
        {
            // A default quaternion is all zeros, not the identity, and describes no rotation. The
            // states creep to 1.9 m from the start while the expected place stays put within 1 m,
            // so following them would fail.
            case "zero rotation":
                for (int i = 0; i < 20; i++) Send(beside + Vector3.UnitX * i * 0.1f, default);
                break;
            case "not a number":
                for (int i = 0; i < 20; i++) Send(new Vector3(float.NaN, 1, float.PositiveInfinity), East, new Vector3(float.NaN, 0, 0));
                break;
            case "outside the city":
                Send(new Vector3(5000, 1, 0), East);
                break;
            // The number is finite, so a check for NaN or infinity alone would let it through; the
            // shown speed has to be limited as well.
            case "huge velocity":
                Send(beside, East, new Vector3(1e30f, 0, 0));
                Pass(0.2);
                Assert.True(remote.speedMs <= NetworkCar.MaxRemoteSpeed + 0.01f, $"shown at {remote.speedMs} m/s");
                break;
            case "created on the player's car":
            case "on top of the player's car":
                // Ben's game keeps his car where Ana's is, whatever the push does to hers.
                for (int i = 0; i < 40; i++) Send(room.Own.transform.position, East);
                // Ana's car may have been pushed along during the 40 states, so the target is the
                // last position sent and not where she began.
                expected = lastSent;
                break;
            // Sixteen states run from 30 m behind Ana's car to 30 m ahead of it, so the path leads
            // straight through her.
            case "driven through the player's car at full speed":
                // 4 m a state at 20 Hz: as fast as a car is shown, never far enough to count as a jump.
                for (int i = 0; i <= 15; i++) Send(a + new Vector3(-30 + 4 * i, 0, 0), East, new Vector3(NetworkCar.MaxRemoteSpeed, 0, 0));
                // Then carried on along its velocity for a moment after the last state.
                expected = lastSent + Vector3.UnitX * NetworkCar.MaxRemoteSpeed * (float)new CarStateInterpolator().MaxExtrapolation;
                break;
            // Two states 120 m apart on either side of Ana. The car must turn up at the far end
            // without sweeping through the space between, so this row is checked below as one
            // without contact.
            case "jump through the player's car":
                Send(a + new Vector3(-60, 0, 0), East);
                Send(a + new Vector3(60, 0, 0), East);
                expected = a + new Vector3(60, 0, 0);
                break;
        }
        // Lets the last state play out, as the car is shown behind its states, and then gives
        // Ana's car a second to react to a push.
        Pass(0.3);
        rig.Host.RunSeconds(1f);

        var own = room.Own;
        var body = own.rigidbody!;
        Assert.Empty(rig.Host.Errors());
        Assert.True(Finite(own.transform.position) && Finite(body.velocity) && Finite(body.angularVelocity), $"{sending}: the player's car at {own.transform.position}, {body.velocity}");
        // A usable rotation has length 1; a zero or NaN quaternion that slipped through would show
        // up here.
        Assert.True(Finite(ben.transform.position) && MathF.Abs(ben.transform.rotation.Length() - 1f) < 1e-3f, $"{sending}: Ben's car at {ben.transform.position}, {ben.transform.rotation}");
        Assert.True(Vector3.Distance(ben.transform.position, expected) < 1f, $"{sending}: Ben's car at {ben.transform.position}, not {expected}");
        // Only these three rows bring the cars into contact. For them the speed and the height are
        // limited, while the other rows demand that Ana's car has stayed put.
        if (sending is "on top of the player's car" or "created on the player's car" or "driven through the player's car at full speed")
        {
            Assert.True(body.velocity.Length() <= RemoteCarPush.MaxPushedSpeed + 0.5f, $"pushed to {body.velocity.Length()} m/s");
            Assert.True(own.transform.position.Y > a.Y - 0.5f, $"{sending}: the player's car pushed into the ground, at {own.transform.position}");
        }
        else
        {
            // Never touched: where it stood, still, on its wheels.
            Assert.True(Vector3.Distance(own.transform.position, a) < 0.3f, $"{sending}: the player's car moved from {a} to {own.transform.position}");
            Assert.True(body.velocity.Length() < 0.5f, $"{sending}: the player's car moves at {body.velocity}");
            Assert.True(Vector3.Transform(Vector3.UnitY, own.transform.rotation).Y > 0.99f, $"{sending}: the player's car is not upright");
        }
    }

    /// <summary>
    /// Three cars are requested and only the last is acceptable. Waiting for that one shows that
    /// creation works, and the further second gives the other two time to appear if they were going
    /// to.
    /// </summary>
    [Fact]
    public void ACarCreatedWithoutARotationOrOutsideTheCityIsNotShown()
    {
        var room = Enter();
        using var rig = room.Rig;
        int zero = room.Ben.CreateObject("E30 Garaj", room.OwnStart + new Vector3(0, 0, 8), default);
        int far = room.Ben.CreateObject("E30 Garaj", new Vector3(0, 1, 9000), Quaternion.Identity);
        int fine = room.Ben.CreateObject("E30 Garaj", room.OwnStart + new Vector3(0, 0, -8), Quaternion.Identity);
        rig.Until(() => room.Spawner.cars.ContainsKey(fine), "the honest car shown");
        rig.Host.RunSeconds(1f);

        Assert.False(room.Spawner.cars.ContainsKey(zero));
        Assert.False(room.Spawner.cars.ContainsKey(far));
        Assert.Empty(rig.Host.Errors());
        Assert.True(Vector3.Distance(room.Own.transform.position, room.OwnStart) < 0.3f);
    }

    /// <summary>
    /// Holds Ben's car on Ana's until it stops colliding, then moves it 12 m aside and expects it
    /// to turn solid again.
    /// </summary>
    [Fact]
    public void ACarKeptInsideThePlayersCarPassesThroughItUntilTheyAreApart()
    {
        var room = Enter();
        using var rig = room.Rig;
        var inside = room.OwnStart;
        var ben = BensCar(room, inside, East);
        var push = ben.GetComponent<RemoteCarPush>()!;
        var body = room.Own.rigidbody!;
        float fastest = 0f;
        rig.Until(() =>
        {
            ben.Receive(State(inside, East), NetworkClock.Now);
            // Sampled during the whole wait, because the highest speed may come and go before the
            // car begins to pass through.
            fastest = MathF.Max(fastest, body.velocity.Length());
            // Ben's game keeps his car where Ana's is.
            inside = room.Own.transform.position;
            return push.passingThrough;
        }, "Ben's car passing through");
        Assert.True(fastest <= RemoteCarPush.MaxPushedSpeed + 0.01f, $"pushed to {fastest} m/s");

        ben.Receive(State(inside + new Vector3(0, 0, 12f), East), NetworkClock.Now);
        rig.Until(() => !push.passingThrough, "Ben's car solid again once apart");
        // Two overlapping bodies could also be separated upward, so the height is limited as well
        // as the speed.
        Assert.True(room.Own.transform.position.Y < room.OwnStart.Y + 1f, $"the player's car was lifted to {room.Own.transform.position}");
        Assert.Empty(rig.Host.Errors());
    }
}
