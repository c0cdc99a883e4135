/*
 * Checks that a client which breaks the protocol or the ownership rules loses its own connection
 * while the server and the room carry on. Message, CarStateBytes and CreateObjectBytes build valid
 * packets, and Send damages them or uses them in the wrong place, one named case at a time. The
 * main theory puts Ana and Ben in a room, lets Mallory send the case, and then checks the drop,
 * the clean-up and that the others still play. The last two tests cover random datagrams and a
 * late packet that must be tolerated.
 */
using System.Net.Sockets;
using System.Numerics;
using Countersteer.Online.Protocol;

namespace Countersteer.Online.Tests;

public class HostileClientTests
{
    /// <summary>
    /// Without a body the result is just the header, to which the cases in Send append raw bytes of
    /// their own.
    /// </summary>
    private static byte[] Message(MessageType type, Action<PacketWriter>? body = null, int capacity = 1024)
    {
        var w = new PacketWriter(capacity).Begin(type);
        body?.Invoke(w);
        return w.Written.ToArray();
    }

    /// <summary>
    /// The writer's capacity is exactly one car state, so bytes added to the result make the packet
    /// larger than a real one can be.
    /// </summary>
    private static byte[] CarStateBytes(int viewId, CarState state)
    {
        var w = new PacketWriter(Wire.CarStateSize);
        MessageCodec.WriteCarState(w, MessageType.CarState, viewId, state);
        return w.Written.ToArray();
    }

    private static byte[] CreateObjectBytes(int viewId, int owner) =>
        Message(MessageType.CreateObject, w => MessageCodec.WriteObject(w, new NetworkObjectInfo(viewId, owner, "E30 Garaj", Vector3.Zero, Quaternion.Identity, 0)));

    /// <summary>What the hostile client sends; <paramref name="otherCar"/> is a car owned by a player in the room.</summary>
    private static void Send(string attack, RoomClient c, int otherCar, int ownCar)
    {
        switch (attack)
        {
            case "unknown type": c.SendRaw([Wire.Version, 200]); break;
            case "wrong version": c.SendRaw([Wire.Version + 1, (byte)MessageType.JoinLobby]); break;
            // The length byte promises 10 bytes but only two follow.
            case "truncated string": c.SendRaw([.. Message(MessageType.JoinRoom), 10, (byte)'a', (byte)'b']); break;
            case "trailing bytes": c.SendRaw([.. Message(MessageType.JoinLobby), 0]); break;
            // The length of 2 is correct, but 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot
            // continue it.
            case "invalid UTF-8": c.SendRaw([.. Message(MessageType.SetNickname), 2, 0xC3, 0x28]); break;
            case "unknown create flags": c.SendRaw([.. Message(MessageType.CreateRoom), 0x80]); break;
            case "not a finite number": c.SendCarState(ownCar, new CarState { Position = new Vector3(float.NaN, 0, 0), Rotation = Quaternion.Identity }); break;
            case "oversized request": c.SendRaw([.. Message(MessageType.JoinLobby), .. new byte[600]]); break;
            case "oversized car state": c.SendRaw([.. CarStateBytes(ownCar, default), .. new byte[40]], stateChannel: true); break;
            // The message itself is valid; only the channel is wrong.
            case "request on the car-state channel": c.SendRaw(Message(MessageType.JoinLobby), stateChannel: true); break;
            // View ids are grouped in thousands by owner, so 1001 and owner 1 agree, and the
            // missing room is the only thing wrong.
            case "object outside a room": c.SendRaw(CreateObjectBytes(1001, 1)); break;
            case "destroy outside a room": c.SendRaw(Message(MessageType.DestroyObject, w => w.WriteInt32(otherCar))); break;
            case "car state outside a room": c.SendRaw(CarStateBytes(otherCar, default), stateChannel: true); break;
            // These are the same bytes as in the case outside a room; here the sender is in the
            // room but does not own the car.
            case "destroys another's car": c.SendRaw(Message(MessageType.DestroyObject, w => w.WriteInt32(otherCar))); break;
            case "drives another's car": c.SendRaw(CarStateBytes(otherCar, default), stateChannel: true); break;
            // If the other car is 1001, this asks for id 1006 with owner 1: the two agree with
            // each other, but neither belongs to the sender.
            case "creates in another's range": c.SendRaw(CreateObjectBytes(otherCar + 5, otherCar / 1000)); break;
            // Here the id lies in the sender's own range and only the owner is someone else, so
            // checking the id alone would let it through.
            case "creates for another owner": c.SendRaw(CreateObjectBytes(ownCar + 1, otherCar / 1000)); break;
            case "data on another's car": c.SendRaw(Message(MessageType.SetObjectData, w => { w.WriteInt32(otherCar); w.WriteBlob([1, 2]); })); break;
            // One byte over the limit, on the sender's own car, so that size is the only reason to
            // refuse it.
            case "oversized object data": c.SendRaw(Message(MessageType.SetObjectData, w => { w.WriteInt32(ownCar); w.WriteBlob(new byte[Wire.MaxObjectDataSize + 1]); })); break;
            // Each message is acceptable alone; the number sent in one go is the offence.
            case "floods requests": for (int i = 0; i < 200; i++) c.SendRaw(Message(MessageType.JoinLobby)); break;
            case "floods car states": for (int i = 0; i < 300; i++) c.SendCarState(ownCar, new CarState { Time = i, Rotation = Quaternion.Identity }); break;
            // A misspelt case name in the theory's rows fails here instead of sending nothing.
            default: throw new ArgumentException(attack);
        }
    }

    /// <summary>
    /// The flag says whether Mallory joins the room first. Cases that use ownCar need true, as it
    /// stays 0 otherwise.
    /// </summary>
    [Theory]
    [InlineData("unknown type", false)]
    [InlineData("wrong version", false)]
    [InlineData("truncated string", false)]
    [InlineData("trailing bytes", false)]
    [InlineData("invalid UTF-8", false)]
    [InlineData("unknown create flags", false)]
    [InlineData("not a finite number", true)]
    [InlineData("oversized request", true)]
    [InlineData("oversized car state", true)]
    [InlineData("request on the car-state channel", false)]
    [InlineData("object outside a room", false)]
    [InlineData("destroy outside a room", false)]
    [InlineData("car state outside a room", false)]
    [InlineData("destroys another's car", true)]
    [InlineData("drives another's car", true)]
    [InlineData("creates in another's range", true)]
    [InlineData("creates for another owner", true)]
    [InlineData("data on another's car", true)]
    [InlineData("oversized object data", true)]
    [InlineData("floods requests", true)]
    [InlineData("floods car states", true)]
    public void AHostileMessageDropsOnlyItsSender(string attack, bool inRoom)
    {
        using var net = new TestRoomNet();
        var (ana, ben) = net.AnaAndBenInRoom();
        int anaCar = ana.Client.CreateObject("E30 Garaj", Vector3.Zero, Quaternion.Identity);

        var mallory = net.Connect("Mallory");
        int ownCar = 0;
        if (inRoom)
        {
            mallory.Client.JoinRoom("R");
            // Waiting for Ana's car as well as the room state makes sure the attack names an
            // object that Mallory has been told about.
            net.Until(() => mallory.Client.State == RoomClientState.InRoom && mallory.Views.Contains(anaCar), "Mallory in the room");
            ownCar = mallory.Client.CreateObject("E36 Garaj", Vector3.Zero, Quaternion.Identity);
            net.Until(() => ana.Views.Contains(ownCar), "Mallory's car seen");
        }

        Send(attack, mallory.Client, anaCar, ownCar);
        net.Until(() => mallory.Cause != null, "Mallory dropped");

        Assert.Equal(DisconnectCause.DroppedByServer, mallory.Cause);
        Assert.Single(net.Log, line => line.Contains($"client {mallory.Client.ClientId} ("));
        // The count is awaited, not asserted at once, because the client can learn of the drop
        // before the test sees the server's count change.
        net.Until(() => net.Server.DroppedCount == 1, "the server counts one dropped client");
        if (inRoom) net.Until(() => ana.Has($"destroyed {ownCar}") && ben.Has("left 3 Mallory"), "Mallory's car gone");

        // The room goes on for everyone else.
        ana.Client.SendCarState(anaCar, new CarState { Time = 1, Position = Vector3.One, Rotation = Quaternion.Identity });
        // The car was created at zero, so a position of one can only come from the state sent
        // after the drop.
        net.Until(() => ben.States.Any(s => s.view == anaCar && s.state.Position == Vector3.One), "Ana's car still reaches Ben");
        Assert.Equal(RoomClientState.InRoom, ana.Client.State);
        Assert.Equal(RoomClientState.InRoom, ben.Client.State);
        var late = net.Connect("Late");
        late.Client.JoinRoom("R");
        net.Until(() => late.Has("joined R"), "a new player still joins");
    }

    [Fact]
    public void ThousandDatagramsOfRandomBytesLeaveTheServerTakingNewClients()
    {
        using var net = new TestRoomNet();
        var random = new Random(18);
        using (var udp = new UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
        {
            var server = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, net.Server.Port);
            for (int i = 0; i < 1000; i++)
            {
                // Next leaves out its upper bound, so sizes run from 0 to 1399 and include empty
                // datagrams. Every fourth one that is not empty gets a first byte of 0, 4, 8 or
                // 12.
                var bytes = new byte[random.Next(0, 1400)];
                random.NextBytes(bytes);
                // Some begin like the transport's own packets, to reach past its first check.
                if (bytes.Length > 0 && i % 4 == 0) bytes[0] = (byte)(i % 16);
                udp.Send(bytes, server);
            }
        }
        var p = net.Connect("After");
        p.Client.CreateRoom("Still here");
        net.Until(() => p.Has("joined Still here"), "room created after the noise");
        Assert.True(net.Server.IsRunning);
    }

    [Fact]
    public void ACarStateInFlightAfterLeavingARoomDoesNotDropItsSender()
    {
        using var net = new TestRoomNet();
        var ana = net.Connect("Ana");
        ana.Client.CreateRoom("R");
        net.Until(() => ana.Client.State == RoomClientState.InRoom, "in room");
        int car = ana.Client.CreateObject("E30 Garaj", Vector3.Zero, Quaternion.Identity);
        ana.Client.LeaveRoom();
        // SendRaw puts the packet on the state channel after the leave request, as if it had been
        // under way. A client that was never in a room is dropped for the same message; one that
        // has just left must not be.
        ana.Client.SendRaw(CarStateBytes(car, new CarState { Rotation = Quaternion.Identity }), stateChannel: true);
        // Nothing is expected to happen, so there is no condition to wait for; the test lets
        // traffic settle before checking that no drop took place.
        net.Settle();
        Assert.Null(ana.Cause);
        Assert.Equal(0, net.Server.DroppedCount);
    }
}
