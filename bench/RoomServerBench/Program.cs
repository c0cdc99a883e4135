using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using Countersteer.Online;
using Countersteer.Online.Server;

namespace Countersteer.Bench;

/// <summary>
/// Room server under load: a server process pinned to one core and, in this process, rooms of 4 simulated
/// players each sending its car's state at 20 Hz on loopback. Reports the server's CPU seconds per second,
/// the delay from a state sent to its arrival at each other player of the room, and states not delivered.
/// Usage: RoomServerBench [--rooms N] [--seconds S] [--core C] [--realtime]. Run with -c Release; --realtime
/// (root, chrt) puts the server and the players in a real-time class, so other work on a shared machine does
/// not decide the figures; both sleep between passes, so neither takes a whole core.
/// </summary>
public static class Program
{
    private const int PlayersPerRoom = 4;
    private const double SendInterval = 1.0 / 20;
    private const double Warmup = 2;
    private const double Drain = 1;
    private const int SchedFifo = 1;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int sched_setscheduler(int pid, int policy, ref int priority);

    public static int Main(string[] args)
    {
        int rooms = Option(args, "--rooms", 250);
        if (args.Contains("--serve")) return Serve(rooms * PlayersPerRoom);
        double seconds = Option(args, "--seconds", 60);
        int core = Option(args, "--core", 0);
        bool realtime = args.Contains("--realtime");
#if DEBUG
        Console.WriteLine("warning: a Debug build; run with -c Release for figures worth comparing");
#endif
        using var server = StartServerProcess(core, rooms, realtime, out int port);
        try
        {
            Run(server, port, rooms, seconds, core, realtime);
        }
        finally
        {
            server.StandardInput.Close();
            if (!server.WaitForExit(5000)) server.Kill();
        }
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>The child: a room server on loopback until its standard input closes.</summary>
    private static int Serve(int players)
    {
        // Every player of the bench comes from loopback: the limits let them all in, the per-address caps lifted.
        var limits = RoomServerLimits.Loopback with
        {
            MaxClients = Math.Max(players, RoomServerLimits.Default.MaxClients),
            MaxRooms = Math.Max(players / PlayersPerRoom, RoomServerLimits.Default.MaxRooms),
        };
        using var server = RoomServer.StartOnLoopback(log: Console.Error.WriteLine, limits: limits);
        Console.WriteLine("PORT " + server.Port.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        Console.In.ReadToEnd();
        Console.Error.WriteLine($"{server.ClientCount} clients, {server.RoomCount} rooms, {server.DroppedCount} dropped at the end");
        return 0;
    }

    /// <summary>
    /// Starts the server process on <paramref name="core"/>; with <paramref name="realtime"/> under a real-time
    /// scheduling class, so a busy shared machine does not decide the figures.
    /// </summary>
    private static Process StartServerProcess(int core, int rooms, bool realtime, out int port)
    {
        string self = Environment.ProcessPath!;
        string dll = typeof(Program).Assembly.Location;
        bool viaHost = Path.GetFileNameWithoutExtension(self) == "dotnet";
        var start = new ProcessStartInfo(realtime ? "chrt" : "taskset")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (realtime) foreach (var a in new[] { "-f", "10", "taskset" }) start.ArgumentList.Add(a);
        foreach (var a in new[] { "-c", core.ToString(CultureInfo.InvariantCulture), self }) start.ArgumentList.Add(a);
        if (viaHost) start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--serve");
        start.ArgumentList.Add("--rooms");
        start.ArgumentList.Add(rooms.ToString(CultureInfo.InvariantCulture));
        var process = Process.Start(start)!;
        // The server's log is this bench's report, not its complaints.
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.WriteLine("server: " + e.Data); };
        process.BeginErrorReadLine();
        string line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server process ended at start");
        port = int.Parse(line["PORT ".Length..], CultureInfo.InvariantCulture);
        return process;
    }

    private static void Run(Process serverProcess, int port, int roomCount, double seconds, int serverCore, bool realtime)
    {
        // Keep the players' threads on the cores this process was given, less the server's: one thread a core.
        int playerCores = Math.Max(1, Environment.ProcessorCount - 1);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            var self = Process.GetCurrentProcess();
            long given = (long)self.ProcessorAffinity, mask = given & ~(1L << serverCore);
            if (mask != 0) self.ProcessorAffinity = (IntPtr)mask;
            playerCores = Math.Max(1, System.Numerics.BitOperations.PopCount((ulong)(mask != 0 ? mask : given)));
        }
        // The players' threads, created from this one, inherit its class: they stay on time too.
        if (realtime && OperatingSystem.IsLinux())
        {
            int priority = 5;
            if (sched_setscheduler(0, SchedFifo, ref priority) != 0) Console.WriteLine("players not in the real-time class (needs root)");
        }

        var options = new RoomClientOptions(BackgroundTransport: false, ConnectTimeoutMs: 10000, DisconnectTimeoutMs: 10000);
        var players = new List<SimulatedPlayer>();
        for (int r = 0; r < roomCount; r++)
            for (int p = 0; p < PlayersPerRoom; p++)
                players.Add(new SimulatedPlayer(new RoomClient(options), "Bench " + r.ToString(CultureInfo.InvariantCulture), p == 0));

        var setup = Stopwatch.StartNew();
        foreach (var p in players) p.Client.Connect("127.0.0.1", port);
        PumpUntil(players, () => players.All(p => p.Client.IsConnectedAndReady), "all connected");
        foreach (var p in players.Where(p => p.Creates)) p.Client.CreateRoom(p.RoomName);
        PumpUntil(players, () => players.Where(p => p.Creates).All(p => p.Client.State == RoomClientState.InRoom), "rooms created");
        foreach (var p in players.Where(p => !p.Creates)) p.Client.JoinRoom(p.RoomName);
        PumpUntil(players, () => players.All(p => p.Client.State == RoomClientState.InRoom), "all in rooms");
        foreach (var p in players) p.CreateCar();
        PumpUntil(players, () => players.All(p => p.Client.Objects.Count == PlayersPerRoom), "all cars seen");
        Console.WriteLine($"{players.Count} players in {roomCount} rooms ready in {setup.Elapsed.TotalSeconds:F1} s");

        int threads = Math.Clamp(playerCores, 1, players.Count);
        var groups = Enumerable.Range(0, threads).Select(t => players.Where((_, i) => i % threads == t).ToArray()).ToArray();
        double start = NetworkClock.Now;
        double measureFrom = start + Warmup, measureTo = measureFrom + seconds, end = measureTo + Drain;
        foreach (var p in players) p.Window(measureFrom, measureTo);

        TimeSpan cpuFrom = TimeSpan.Zero, cpuTo = TimeSpan.Zero;
        var workers = groups.Select((g, t) => new Thread(() => Drive(g, start, measureTo, end, t)) { IsBackground = true }).ToArray();
        foreach (var w in workers) w.Start();
        SleepUntil(measureFrom);
        serverProcess.Refresh();
        cpuFrom = serverProcess.TotalProcessorTime;
        SleepUntil(measureTo);
        serverProcess.Refresh();
        cpuTo = serverProcess.TotalProcessorTime;
        foreach (var w in workers) w.Join();

        Report(players, roomCount, seconds, (cpuTo - cpuFrom).TotalSeconds / seconds, realtime);
    }

    /// <summary>One worker thread: sends each of its players' states on time and pumps them all, until the end.</summary>
    private static void Drive(SimulatedPlayer[] group, double start, double stopSending, double end, int thread)
    {
        for (int i = 0; i < group.Length; i++) group[i].NextSend = start + SendInterval * ((double)(i * 7919 % group.Length) / group.Length);
        long sweeps = 0;
        double longest = 0, last = start;
        while (true)
        {
            double now = NetworkClock.Now;
            longest = Math.Max(longest, now - last);
            last = now;
            sweeps++;
            if (now >= end)
            {
                Console.WriteLine($"worker {thread}: {group.Length} players, {sweeps / (end - start):F0} sweeps/s, longest {longest * 1000:F1} ms");
                return;
            }
            bool sending = now < stopSending;
            foreach (var p in group)
            {
                if (sending && now >= p.NextSend)
                {
                    p.Send(now);
                    p.NextSend += SendInterval;
                }
                p.Client.Pump();
            }
            // A short rest between sweeps keeps the workers from spinning on the machine.
            Thread.Sleep(1);
        }
    }

    private static void PumpUntil(List<SimulatedPlayer> players, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            foreach (var p in players) p.Client.Pump();
            if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("timed out waiting for: " + what);
            Thread.Sleep(1);
        }
    }

    private static void SleepUntil(double time)
    {
        double wait = time - NetworkClock.Now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    private static void Report(List<SimulatedPlayer> players, int rooms, double seconds, double cpu, bool realtime)
    {
        var delays = new long[SimulatedPlayer.DelayBins];
        long sent = 0, received = 0;
        double worstPeerLoss = 0;
        foreach (var p in players)
        {
            sent += p.Sent;
            received += p.Received;
            for (int i = 0; i < delays.Length; i++) delays[i] += p.Delays[i];
        }
        foreach (var sender in players)
        {
            foreach (var receiver in players)
            {
                if (receiver == sender || receiver.RoomName != sender.RoomName) continue;
                long got = receiver.ReceivedFrom.GetValueOrDefault(sender.ViewId);
                worstPeerLoss = Math.Max(worstPeerLoss, 1 - (double)got / Math.Max(1, sender.Sent));
            }
        }
        long expected = sent * (PlayersPerRoom - 1);
        double lost = 1 - (double)received / expected;
        Console.WriteLine($"{rooms} rooms x {PlayersPerRoom} players, 20 Hz, {seconds:F0} s measured, server on one core{(realtime ? ", real-time class" : "")}");
        if (File.Exists("/proc/loadavg")) Console.WriteLine($"machine load:    {File.ReadAllText("/proc/loadavg").Trim()} on {Environment.ProcessorCount} cores");
        Console.WriteLine($"server CPU:      {cpu:F3} s/s");
        Console.WriteLine($"delay p50:       {SimulatedPlayer.Percentile(delays, 0.50):F2} ms");
        Console.WriteLine($"delay p99:       {SimulatedPlayer.Percentile(delays, 0.99):F2} ms");
        Console.WriteLine($"delay max:       {SimulatedPlayer.Percentile(delays, 1.0):F2} ms");
        Console.WriteLine($"states sent:     {sent}, deliveries expected {expected}, received {received}");
        Console.WriteLine($"not delivered:   {lost * 100:F3} % overall, worst peer {worstPeerLoss * 100:F3} %");
        double p99 = SimulatedPlayer.Percentile(delays, 0.99);
        BenchReport.Result($"room server on one core, {rooms} rooms x {PlayersPerRoom} players at 20 Hz: delay p99 ≤ 10 ms, ≤ 1 % lost",
            string.Create(CultureInfo.InvariantCulture, $"p99 {p99:0.00} ms, {lost * 100:0.000} % lost (worst peer {worstPeerLoss * 100:0.000} %)"), p99 <= 10 && lost <= 0.01);
        BenchReport.Result("room server: CPU seconds a second on its core", string.Create(CultureInfo.InvariantCulture, $"{cpu:0.000} s/s"),
            null, "info: how much of its core the server needs; the delay row judges it");
    }

    /// <summary>One player of the benchmark: its client, its car and what it sent and received.</summary>
    private sealed class SimulatedPlayer
    {
        /// <summary>Delay histogram: 10 µs bins up to one second.</summary>
        public const int DelayBins = 100_000;

        private double _from, _to;

        public SimulatedPlayer(RoomClient client, string room, bool creates)
        {
            Client = client;
            RoomName = room;
            Creates = creates;
            client.CarStateReceived += Received_;
        }

        public RoomClient Client { get; }
        public string RoomName { get; }
        public bool Creates { get; }
        public int ViewId { get; private set; }
        public double NextSend { get; set; }
        public long Sent { get; private set; }
        public long Received { get; private set; }
        public long[] Delays { get; } = new long[DelayBins];
        public Dictionary<int, long> ReceivedFrom { get; } = new();

        public void CreateCar() => ViewId = Client.CreateObject("E30 Garaj", Vector3.Zero, Quaternion.Identity);

        public void Window(double from, double to) => (_from, _to) = (from, to);

        // A car driving to and fro along one street: the server refuses poses outside the room's world.
        public void Send(double now)
        {
            var state = new CarState { Time = now, Position = new Vector3((float)(now % 200.0) - 100f, 0, 0), Rotation = Quaternion.Identity, Velocity = Vector3.UnitX };
            Client.SendCarState(ViewId, state);
            if (now >= _from && now < _to) Sent++;
        }

        private void Received_(int viewId, in CarState state, double receivedAt)
        {
            if (state.Time < _from || state.Time >= _to) return;
            Received++;
            ReceivedFrom[viewId] = ReceivedFrom.GetValueOrDefault(viewId) + 1;
            int bin = (int)Math.Clamp((receivedAt - state.Time) * 100_000, 0, DelayBins - 1);
            Delays[bin]++;
        }

        public static double Percentile(long[] bins, double q)
        {
            long total = bins.Sum();
            if (total == 0) return double.NaN;
            long target = (long)Math.Ceiling(total * q);
            long seen = 0;
            for (int i = 0; i < bins.Length; i++)
            {
                seen += bins[i];
                if (seen >= target && bins[i] > 0) return (i + 1) * 0.01;
            }
            return bins.Length * 0.01;
        }
    }
}
