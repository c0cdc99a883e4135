namespace Countersteer.Online.Server;

/// <summary>What one room server's transport logged: junk datagrams by count, other lines by count and the first few texts.</summary>
internal sealed class TransportLogCounts
{
    private const int KeptLines = 3;

    private readonly List<string> _firstOthers = new();

    public long Junk { get; private set; }

    public long Others { get; private set; }

    public IReadOnlyList<string> FirstOthers => _firstOthers;

    public void Add(string text, object[] args)
    {
        if (ReferenceEquals(text, TransportLog.JunkLine) || text == TransportLog.JunkLine)
        {
            Junk++;
            return;
        }
        Others++;
        if (_firstOthers.Count < KeptLines) _firstOthers.Add(args.Length == 0 ? text : string.Format(text, args));
    }

    /// <summary>Starts a new report period; the totals are kept.</summary>
    public void ForgetLines() => _firstOthers.Clear();
}
