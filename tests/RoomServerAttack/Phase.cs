using System.Diagnostics;

namespace Countersteer.RoomServerAttack;

/// <summary>One attack's phases: the server sampled ten times a second and the honest states counted each second.</summary>
public sealed class Phase(ServerProbe probe, HonestPlayers honest)
{
    public List<string> Rows { get; } = new();

    public void Run(string name, double seconds) => Run(name, () =>
    {
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return "";
    });

    public string Run(string name, Func<string> work)
    {
        string notes = "";
        var worker = new Thread(() => notes = work());
        double peak = probe.RssMb(), cpuStart = probe.CpuSeconds();
        var perSecond = new List<int>();
        var clock = Stopwatch.StartNew();
        long received = honest.Received;
        double nextSecond = 1;
        worker.Start();
        while (worker.IsAlive)
        {
            Thread.Sleep(100);
            peak = Math.Max(peak, probe.RssMb());
            if (clock.Elapsed.TotalSeconds >= nextSecond)
            {
                long now = honest.Received;
                // Two players, each receiving the other's states: per player and second.
                perSecond.Add((int)((now - received) / 2));
                received = now;
                nextSecond += 1;
            }
        }
        double secs = clock.Elapsed.TotalSeconds;
        double cpu = (probe.CpuSeconds() - cpuStart) / secs * 100;
        string states = perSecond.Count == 0 ? "-" : $"{perSecond.Min()} / {perSecond.Average():0.0}";
        Rows.Add($"{name,-6} | {secs,4:0} | {peak,18:0} | {cpu,12:0} | {states,26} |");
        return notes;
    }
}
