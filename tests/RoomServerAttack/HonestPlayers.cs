using System.Diagnostics;
using System.Numerics;
using Countersteer.Online;

namespace Countersteer.RoomServerAttack;

/// <summary>
/// Two honest players in a public room, each driving a car and sending its state 20 times a second, and the
/// creator of the private room the guessers look for. All three are pumped on one thread of their own.
/// </summary>
public sealed class HonestPlayers(int port) : IDisposable
{
    public const string PrivateRoom = "Player7777";

    private volatile bool _stop;
    private volatile bool _ready;
    private long _received;
    private Thread? _loop;

    public long Received => Interlocked.Read(ref _received);

    public string Status { get; private set; } = "starting";

    public void Start()
    {
        _loop = new Thread(Loop) { IsBackground = true, Name = "Honest players" };
        _loop.Start();
    }

    public bool WaitReady(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!_ready && clock.Elapsed < timeout) Thread.Sleep(50);
        return _ready;
    }

    private void Loop()
    {
        var a = new RoomClient();
        var b = new RoomClient();
        var host = new RoomClient();
        a.SetNickname("Honest A");
        b.SetNickname("Honest B");
        host.SetNickname(PrivateRoom);
        foreach (var c in new[] { a, b, host }) c.CarStateReceived += (int _, in CarState _, double _) => Interlocked.Increment(ref _received);
        a.ConnectedToMaster += () => a.CreateRoom("Honest");
        a.JoinedRoom += () => b.Connect("127.0.0.1", port);
        b.ConnectedToMaster += () => b.JoinRoom("Honest");
        host.ConnectedToMaster += () => host.CreateRoom(PrivateRoom, new RoomOptions(IsVisible: false));
        foreach (var c in new[] { a, b, host }) c.Disconnected += (cause, text) => Status = $"a player disconnected: {cause} {text}";
        a.Connect("127.0.0.1", port);
        host.Connect("127.0.0.1", port);
        int carA = 0, carB = 0;
        var clock = Stopwatch.StartNew();
        double nextSend = 0;
        while (!_stop)
        {
            a.Pump();
            b.Pump();
            host.Pump();
            if (carA == 0 && a.State == RoomClientState.InRoom && b.State == RoomClientState.InRoom)
            {
                carA = a.CreateObject("E30 Garaj", new Vector3(0, 1, 0), Quaternion.Identity);
                carB = b.CreateObject("E36 Garaj", new Vector3(5, 1, 0), Quaternion.Identity);
                _ready = true;
            }
            double now = clock.Elapsed.TotalSeconds;
            if (carA != 0 && now >= nextSend)
            {
                nextSend += 0.05;
                if (nextSend < now) nextSend = now + 0.05;
                var s = new CarState { Time = now, Position = new Vector3((float)(now % 100), 1, 0), Rotation = Quaternion.Identity };
                a.SendCarState(carA, s);
                s.Position.Z = 5;
                b.SendCarState(carB, s);
            }
            Thread.Sleep(1);
        }
        a.Dispose();
        b.Dispose();
        host.Dispose();
    }

    public void Dispose()
    {
        _stop = true;
        _loop?.Join();
    }
}
