using Countersteer.Online;
using Countersteer.Online.Server;

namespace Countersteer.Game.Tests;

/// <summary>The shipped game on a headless host pointed at a room server of its own on loopback, and other players as bare clients.</summary>
internal sealed class OnlineRig : IDisposable
{
    private readonly List<RoomClient> _others = new();

    public OnlineRig(bool withServer = true)
    {
        if (withServer) Server = RoomServer.StartOnLoopback();
        Port = Server?.Port ?? FreePort();
        Host = ShippedGame.Create();
        OnlineClient.UseServer(Host, "127.0.0.1", Port);
    }

    public EngineHost Host { get; }

    /// <summary>The room server's port, also while it is stopped.</summary>
    public int Port { get; }
    public RoomServer? Server { get; private set; }

    /// <summary>Every "Online status: " line the room scene logged, in order.</summary>
    public List<string> Statuses => Host.Log.Lines.Where(l => l.Text.StartsWith("Online status: ")).Select(l => l.Text["Online status: ".Length..]).ToList();

    /// <summary>Another player: a client connected with a nickname, pumped along with the host's frames.</summary>
    public RoomClient Player(string nickname)
    {
        var c = new RoomClient();
        _others.Add(c);
        c.SetNickname(nickname);
        c.Connect("127.0.0.1", Server!.Port);
        Until(() => c.IsConnectedAndReady && c.Nickname == nickname, nickname + " connected");
        return c;
    }

    /// <summary>Steps the game and pumps the other players until <paramref name="condition"/> holds (bounded).</summary>
    public void Until(Func<bool> condition, string what, double seconds = 60)
    {
        Host.StepUntil(() =>
        {
            foreach (var c in _others) c.Pump();
            return condition();
        }, what, TimeSpan.FromSeconds(seconds));
    }

    public void StopServer()
    {
        Server?.Dispose();
        Server = null;
    }

    /// <summary>Starts a room server on the game's port (again, after <see cref="StopServer"/>, or for the first time).</summary>
    public void StartServer()
    {
        StopServer();
        Server = RoomServer.StartOnLoopback(Port);
    }

    private static int FreePort()
    {
        var l = new System.Net.Sockets.UdpClient(0);
        int port = ((System.Net.IPEndPoint)l.Client.LocalEndPoint!).Port;
        l.Dispose();
        return port;
    }

    public void Dispose()
    {
        foreach (var c in _others) c.Dispose();
        Host.Dispose();
        Server?.Dispose();
    }
}
