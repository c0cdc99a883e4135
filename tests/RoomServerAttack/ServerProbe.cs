using System.Globalization;

namespace Countersteer.RoomServerAttack;

/// <summary>The server process's resident memory and CPU time, read from /proc.</summary>
public sealed class ServerProbe(int pid)
{
    private const double TicksPerSecond = 100;

    public double RssMb() => StatusKb("VmRSS:") / 1024.0;

    public double PeakMb() => StatusKb("VmHWM:") / 1024.0;

    public double CpuSeconds()
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }

    private long StatusKb(string key)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }
}
