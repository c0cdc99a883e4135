using LiteNetLib;

namespace Countersteer.Online.Server;

/// <summary>
/// The transport's own log lines. The transport has one logger for the whole process; this one counts the lines
/// written on a thread that runs a room server's pass, so a flood of junk datagrams costs a counter, not a line
/// on standard output each. Lines from any other thread are printed as the transport prints them by itself.
/// </summary>
internal sealed class TransportLog : INetLogger
{
    /// <summary>The line the transport writes for a datagram that is not one of its packets.</summary>
    public const string JunkLine = "[NM] DataReceived: bad!";

    private static readonly TransportLog s_instance = new();

    [ThreadStatic] private static TransportLogCounts? t_counts;

    /// <summary>Installs the logger unless the process already has one; true when this one is in place.</summary>
    public static bool Install()
    {
        Interlocked.CompareExchange(ref NetDebug.Logger, s_instance, null);
        return NetDebug.Logger == s_instance;
    }

    /// <summary>Counts the transport's lines written on this thread into <paramref name="counts"/> until disposed.</summary>
    public static Scope CountOnThisThread(TransportLogCounts counts)
    {
        var outer = t_counts;
        t_counts = counts;
        return new Scope(outer);
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (t_counts is { } counts) counts.Add(str, args);
        else Console.WriteLine(str, args);
    }

    public readonly struct Scope(TransportLogCounts? outer) : IDisposable
    {
        public void Dispose() => t_counts = outer;
    }
}
