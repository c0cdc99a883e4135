using System.Net;
using Countersteer.Online.Protocol;

namespace Countersteer.Online.Server;

/// <summary>
/// What each client address holds on the server (connections, rooms it opened) and its failed joins by name.
/// An address is forgotten once it holds nothing and its failed joins have long been forgiven.
/// </summary>
internal sealed class AddressBook(RoomServerLimits limits)
{
    public sealed class Entry(RateLimiter failedJoins)
    {
        public int Connections;
        public int Rooms;
        public RateLimiter FailedJoins = failedJoins;
    }

    private readonly Dictionary<IPAddress, Entry> _entries = new();
    private readonly List<IPAddress> _forgotten = new();

    public int Count => _entries.Count;

    public int ConnectionsFrom(IPAddress address) => _entries.TryGetValue(address, out var e) ? e.Connections : 0;

    public Entry For(IPAddress address)
    {
        if (!_entries.TryGetValue(address, out var entry))
        {
            entry = new Entry(RoomServerRates.FailedJoins(limits.FailedJoinsPerAddressPerMinute));
            _entries.Add(address, entry);
        }
        return entry;
    }

    public void Forget(double now)
    {
        foreach (var (address, e) in _entries)
            if (e.Connections == 0 && e.Rooms == 0 && e.FailedJoins.IsFullAt(now)) _forgotten.Add(address);
        foreach (var address in _forgotten) _entries.Remove(address);
        _forgotten.Clear();
    }
}
