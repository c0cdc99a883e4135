using System.Collections.Concurrent;
using System.Diagnostics;
using Countersteer.Online.Server;

namespace Countersteer.Online.Tests;

/// <summary>A room server on loopback and the clients of one test, pumped together until a condition holds.</summary>
public sealed class TestRoomNet : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly List<Player> _players = new();

    private readonly bool _stepped;
    private double _time;
    private readonly List<Action> _alsoPumped = new();

    /// <summary>
    /// A server with <paramref name="limits"/>; by default without the per-address caps, as every test client
    /// comes from loopback. A <paramref name="stepped"/> server has no thread: each pump runs one of its passes,
    /// and its clock moves only by <see cref="Advance"/>.
    /// </summary>
    public TestRoomNet(RoomServerLimits? limits = null, bool stepped = false)
    {
        _stepped = stepped;
        limits ??= RoomServerLimits.Loopback;
        if (stepped)
        {
            Server = new RoomServer(line => Log.Enqueue(line), limits, () => _time);
            Server.StartStepped(System.Net.IPAddress.Loopback);
        }
        else Server = RoomServer.StartOnLoopback(log: line => Log.Enqueue(line), limits: limits);
    }

    /// <summary>Moves a stepped server's clock on.</summary>
    public void Advance(double seconds) => _time += seconds;

    /// <summary>Something else to pump with the clients, such as a raw transport.</summary>
    public void AlsoPump(Action pump) => _alsoPumped.Add(pump);

    public RoomServer Server { get; }

    public ConcurrentQueue<string> Log { get; } = new();

    /// <summary>A client, connected and confirmed by the server, with its nickname set.</summary>
    public Player Connect(string nickname)
    {
        var player = Add(nickname);
        player.Client.SetNickname(nickname);
        player.Client.Connect("127.0.0.1", Server.Port);
        Until(() => player.Has("nickname " + nickname), $"{nickname} connected and named");
        return player;
    }

    /// <summary>Ana's room "R" with Ben in it too, both connected and named.</summary>
    public (Player Ana, Player Ben) AnaAndBenInRoom()
    {
        var ana = Connect("Ana");
        var ben = Connect("Ben");
        ana.Client.CreateRoom("R");
        Until(() => ana.Client.State == RoomClientState.InRoom, "room open");
        ben.Client.JoinRoom("R");
        Until(() => ben.Client.State == RoomClientState.InRoom && ana.Client.Players.Count == 2, "Ben in");
        return (ana, ben);
    }

    /// <summary>A client that is not connected yet.</summary>
    public Player Add(string name, RoomClientOptions? options = null)
    {
        var player = new Player(name, new RoomClient(options));
        _players.Add(player);
        return player;
    }

    /// <summary>Pumps every client until <paramref name="condition"/> holds; fails the test after <see cref="Timeout"/>.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            foreach (var p in _players) p.Client.Pump();
            foreach (var pump in _alsoPumped) pump();
            if (_stepped) Server.Pass();
            if (condition()) return;
            if (clock.Elapsed > Timeout) Assert.Fail($"Timed out waiting for: {what}. Events: {string.Join(" | ", _players.Select(p => p.Name + ": " + string.Join(", ", p.Events)))}");
            Thread.Sleep(1);
        }
    }

    /// <summary>Pumps for a short while to let anything that would arrive arrive; for checks that something did not.</summary>
    public void Settle(int roundTrips = 3)
    {
        // A marker request to every connected client's server round trip shows everything sent before it has landed.
        for (int i = 0; i < roundTrips; i++)
        {
            var waiting = _players.Where(p => p.Client.IsConnectedAndReady).ToList();
            foreach (var p in waiting) p.Marker();
            Until(() => waiting.All(p => !p.Client.IsConnectedAndReady || p.MarkerSeen), "markers back");
        }
    }

    public void Dispose()
    {
        foreach (var p in _players) p.Client.Dispose();
        Server.Dispose();
    }

    /// <summary>One simulated player: its client and the callbacks it received, as short texts.</summary>
    public sealed class Player
    {
        private int _markers;

        public Player(string name, RoomClient client)
        {
            Name = name;
            Client = client;
            client.ConnectedToMaster += () => Events.Add("connected");
            client.JoinedLobby += () => Events.Add("lobby");
            client.RoomListUpdated += rooms =>
            {
                Rooms = rooms;
                Events.Add("rooms " + Describe(rooms));
            };
            client.JoinRandomFailed += (e, text) => Events.Add($"join random failed {e}: {text}");
            client.JoinRoomFailed += (e, text) => Events.Add($"join failed {e}: {text}");
            client.CreateRoomFailed += (e, text) => Events.Add($"create failed {e}: {text}");
            client.NicknameRefused += (e, text) => Events.Add($"nickname refused {e}: {text}");
            client.NicknameSet += name =>
            {
                if (_markers > 0) _markers--;
                else Events.Add("nickname " + name);
                MarkerSeen = _markers == 0;
            };
            client.JoinedRoom += () => Events.Add("joined " + client.RoomName);
            client.LeftRoom += () => Events.Add("left room");
            client.PlayerEntered += p => Events.Add($"entered {p.ActorNumber} {p.Nickname}");
            client.PlayerLeft += p => Events.Add($"left {p.ActorNumber} {p.Nickname}");
            client.ObjectCreated += o =>
            {
                Views.Add(o.ViewId);
                Events.Add($"created {o.ViewId} {o.Template}");
            };
            client.ObjectDestroyed += v =>
            {
                Views.Remove(v);
                Events.Add($"destroyed {v}");
            };
            client.CarStateReceived += (int v, in CarState s, double at) => States.Add((v, s));
            client.Disconnected += (cause, text) =>
            {
                Cause = cause;
                Events.Add($"disconnected {cause}: {text}");
            };
        }

        public string Name { get; }
        public RoomClient Client { get; }
        public List<string> Events { get; } = new();
        public IReadOnlyList<RoomInfo> Rooms { get; private set; } = [];
        public HashSet<int> Views { get; } = new();
        public List<(int view, CarState state)> States { get; } = new();
        public DisconnectCause? Cause { get; private set; }
        public bool MarkerSeen { get; private set; }

        public static string Describe(IReadOnlyList<RoomInfo> rooms) =>
            string.Join(", ", rooms.Select(r => $"{r.Name} {r.PlayerCount}/{r.MaxPlayers}"));

        public bool Has(string text) => Events.Contains(text);

        /// <summary>Asks again for the current nickname; the answer shows the server has handled everything sent before.</summary>
        internal void Marker()
        {
            _markers++;
            MarkerSeen = false;
            Client.SetNickname(Client.Nickname);
        }
    }
}
