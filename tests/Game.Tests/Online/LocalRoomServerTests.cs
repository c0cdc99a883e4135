/*
 * Checks how a game with no server address picks its role on this machine: it starts a room server
 * on the loopback port, or joins the one already there. Both cases connect the same way, then tell
 * the roles apart by the text on screen and by OnlineClient.LocalServer, which is null for a game
 * that joined.
 */
using Countersteer.Online;
using Countersteer.Online.Server;

namespace Countersteer.Game.Tests;

public class LocalRoomServerTests
{
    /// <summary>
    /// Binding to port 0 lets the system choose a free port. The probe closes on return, so the
    /// port is not reserved.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new System.Net.Sockets.UdpClient(0);
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithNoServerSetTheFirstGameServesOnLoopbackAndALaterOneJoinsIt(bool anotherGameServes)
    {
        int port = FreeUdpPort();
        // Another game on this machine, already serving the port.
        using var other = anotherGameServes ? RoomServer.StartOnLoopback(port) : null;
        var host = ShippedGame.Create();
        OnlineClient.UseServer(host, "", port);
        OnlineClient.ConnectUsingSettings();
        host.StepUntil(() => OnlineClient.IsConnectedAndReady, "connected");

        var served = OnlineClient.LocalServer(host);
        if (anotherGameServes)
        {
            Assert.Contains($"Joined the room server at 127.0.0.1:{port}", host.Texts());
            Assert.DoesNotContain(host.Texts(), t => t.StartsWith("Room server started"));
            Assert.Null(served);
            host.StepUntil(() => other!.ClientCount == 1, "the other game's server counting this one");
        }
        else
        {
            Assert.Contains($"Room server started on 127.0.0.1:{port}", host.Texts());
            Assert.DoesNotContain(host.Texts(), t => t.StartsWith("Joined the room server"));
            Assert.True(served!.IsRunning);
        }
        // Disposed by hand so the server can be checked afterwards.
        host.Dispose();
        // The game's own server closes with it.
        if (served is not null) Assert.False(served.IsRunning);
    }
}
