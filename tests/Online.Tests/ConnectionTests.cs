/*
 * Covers how a client's connection begins, fails and ends, and what each side reports about it.
 * Most tests use TestRoomNet, which supplies a running server and recorded players, and wait with
 * net.Until because replies arrive over real loopback sockets. Two tests replace one end with a
 * bare LiteNetLib manager, to send bytes that the real client or server would not. Outcomes are
 * read from the player's Cause and Events, where a disconnection must appear just once.
 */
using System.Net;
using System.Net.Sockets;
using Countersteer.Engine;
using LiteNetLib;

namespace Countersteer.Online.Tests;

public class ConnectionTests
{
    /// <summary>
    /// Binding to port 0 makes the system pick a free UDP port. The socket is closed on return, so
    /// the number is not reserved: nothing answers there until the caller starts something on it.
    /// </summary>
    private static int UnusedLoopbackPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    [Fact]
    public void NoServerAtTheAddressIsReportedAsUnreachable()
    {
        using var net = new TestRoomNet();
        // The short timeout bounds the wait, as silence is the only sign of a missing server.
        var p = net.Add("P", new RoomClientOptions(ConnectTimeoutMs: 1000));
        p.Client.Connect("127.0.0.1", UnusedLoopbackPort());
        Assert.Equal(RoomClientState.Connecting, p.Client.State);
        net.Until(() => p.Cause != null, "connection given up");
        Assert.Equal("disconnected CouldNotReachServer: Could not reach the room server", p.Events.Single());
        Assert.False(p.Client.IsConnectedAndReady);
    }

    [Fact]
    public void AStoppedServerIsReportedAsLostAndAClientCanComeBackToANewOne()
    {
        using var net = new TestRoomNet();
        var p = net.Connect("P");
        p.Client.CreateRoom("R");
        net.Until(() => p.Client.State == RoomClientState.InRoom, "in room");
        net.Server.Stop();
        net.Until(() => p.Cause != null, "server gone");
        Assert.Equal("disconnected LostServer: Lost the room server", p.Events[^1]);
        Assert.Equal(RoomClientState.Disconnected, p.Client.State);
        Assert.Null(p.Client.RoomName);

        using var second = Server.RoomServer.StartOnLoopback();
        // The same client object connects again, which shows that losing a server leaves no state
        // behind that blocks a new connection.
        p.Client.Connect("127.0.0.1", second.Port);
        net.Until(() => p.Client.IsConnectedAndReady, "connected to the second server");
    }

    [Fact]
    public void DisconnectingIsReportedAndFreesTheServersPlace()
    {
        using var net = new TestRoomNet();
        var p = net.Connect("P");
        net.Until(() => net.Server.ClientCount == 1, "server counts the client");
        p.Client.Disconnect();
        // The second call must add no second event, which the Assert.Single below checks.
        p.Client.Disconnect();
        net.Until(() => p.Cause != null && net.Server.ClientCount == 0, "server let it go");
        Assert.Equal(DisconnectCause.ClientDisconnected, p.Cause);
        Assert.Single(p.Events, e => e.StartsWith("disconnected"));
    }

    /// <summary>
    /// The first byte is the protocol version and the rest identifies the program. Version 2 with
    /// the right letters is a version mismatch; version 1 with other letters, or no bytes at all,
    /// is malformed.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 2, (byte)'C', (byte)'S', (byte)'T', (byte)'R' }, "VersionMismatch")]
    [InlineData(new byte[] { 1, (byte)'H', (byte)'T', (byte)'T', (byte)'P' }, "MalformedMessage")]
    [InlineData(new byte[0], "MalformedMessage")]
    public void AConnectionFromAnotherProgramOrVersionIsRefusedWithAReason(byte[] request, string reason)
    {
        using var net = new TestRoomNet();
        var listener = new EventBasedNetListener();
        DisconnectInfo? info = null;
        listener.PeerDisconnectedEvent += (_, i) => info = i;
        var manager = new NetManager(listener) { IPv6Enabled = false };
        manager.Start();
        try
        {
            manager.Connect(new IPEndPoint(IPAddress.Loopback, net.Server.Port), request);
            // The bare manager raises its events only when polled, so the condition has to pump it
            // or the refusal would never be seen.
            net.Until(() =>
            {
                manager.PollEvents();
                return info != null;
            }, "refusal");
            Assert.Equal(DisconnectReason.ConnectionRejected, info!.Value.Reason);
            var data = info.Value.AdditionalData.GetRemainingBytesSpan().ToArray();
            // The refusal carries its error code in the second byte of the data.
            Assert.Equal(Enum.Parse<OnlineError>(reason), (OnlineError)data[1]);
        }
        finally
        {
            manager.Stop();
        }
    }

    [Fact]
    public void AnOfflineHostNeitherServesNorJoinsRooms()
    {
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { Offline = true });
        OnlineClient.ConnectUsingSettings();
        host.RunFrames(3);
        Assert.Null(OnlineClient.LocalServer(host));
        Assert.Equal(RoomClientState.Disconnected, OnlineClient.State);
    }

    [Fact]
    public void ASecondServerOnATakenPortStandsAsideAndItsGameJoinsTheFirst()
    {
        using var net = new TestRoomNet();
        using var second = new Server.RoomServer();
        // A taken port makes TryStart return false instead of throwing, so a game can go on and
        // join the server already there.
        Assert.False(second.TryStart(IPAddress.Loopback, net.Server.Port));
        Assert.False(second.IsRunning);
        var p = net.Connect("P");
        Assert.True(p.Client.IsConnectedAndReady);
        Assert.EndsWith("127.0.0.1:" + net.Server.Port, Server.ServerAddresses.ForPlayers(net.Server.Port)[^1]);
    }

    [Fact]
    public async Task TheStandaloneServerServesUntilStoppedAndSaysWhere()
    {
        var output = new StringWriter();
        using var stop = new CancellationTokenSource();
        int port = UnusedLoopbackPort();
        // Run blocks until the token is cancelled, so it needs a task of its own.
        var serving = Task.Run(() => Server.StandaloneRoomServer.Run(IPAddress.Loopback, port, output, stop.Token));
        using var net = new TestRoomNet();
        var p = net.Add("P");
        p.Client.Connect("127.0.0.1", port);
        net.Until(() => p.Client.IsConnectedAndReady, "connected to the standalone server");
        stop.Cancel();
        // The time limit turns a server that does not stop into a failed test instead of a hang.
        // Zero is the value Run returns after a requested stop.
        Assert.Equal(0, await serving.WaitAsync(TestRoomNet.Timeout));
        net.Until(() => p.Cause == DisconnectCause.LostServer, "server gone");
        // StringWriter has no locking of its own and the server's task wrote to it, so it is read
        // under a lock.
        lock (output) Assert.StartsWith($"Room server started on 127.0.0.1:{port}", output.ToString());
    }

    /// <summary>
    /// A message starts with the version and the type. In the third row a four-byte number is
    /// followed by a string length of 40 with a single byte behind it; in the fourth, 0xFF 0xFF is
    /// read as a count of 65535.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 200 }, "unknown message type 200 from the server")]
    [InlineData(new byte[] { 7, 64 }, "protocol version 7, expected 1")]
    [InlineData(new byte[] { 1, 64, 1, 0, 0, 0, 40, (byte)'a' }, "message ends early: 40 bytes wanted, 1 left")]
    [InlineData(new byte[] { 1, 68, 0xFF, 0xFF }, "a room list of 65535 rooms")]
    public void AServerThatBreaksTheProtocolIsLeftNotFollowed(byte[] message, string reason)
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += r => r.Accept();
        // The bad message goes out as soon as the client is connected, before the client has asked
        // for anything.
        listener.PeerConnectedEvent += peer => peer.Send(message, 0, DeliveryMethod.ReliableOrdered);
        var fake = new NetManager(listener) { IPv6Enabled = false, ChannelsCount = 5 };
        // Port 0 lets the system choose, and LocalPort gives the number back for the client to
        // use.
        fake.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        using var net = new TestRoomNet();
        var p = net.Add("P");
        try
        {
            p.Client.Connect("127.0.0.1", fake.LocalPort);
            net.Until(() =>
            {
                fake.PollEvents();
                return p.Cause != null;
            }, "client leaves the fake server");
        }
        finally
        {
            fake.Stop();
        }
        Assert.Equal($"disconnected LostServer: Lost the room server: {reason}", p.Events.Single());
        Assert.Equal(RoomClientState.Disconnected, p.Client.State);
    }
}
