using Countersteer.Online.Protocol;
using LiteNetLib;

namespace Countersteer.Online.Server;

/// <summary>The room server's view of one connected client: who it is, where it is, and its message budgets.</summary>
internal sealed class ServerClient(NetPeer peer, int id)
{
    public readonly NetPeer Peer = peer;
    public readonly int Id = id;
    public string Nickname = "Player " + id;
    public bool InLobby;
    public ServerRoom? Room;
    public int Actor;
    /// <summary>Place in the room, 0 to 3, reused once free; picks the channel its car states are relayed on.</summary>
    public int Slot;
    public int ObjectCount;
    public double LeftRoomAt = double.NegativeInfinity;

    /// <summary>Set when the client is being dropped; its later messages are ignored.</summary>
    public bool Dropped;

    /// <summary>Lobby and room requests: a few a second, with room for a burst when a screen opens.</summary>
    public RateLimiter Control = new(rate: 20, burst: 40);

    /// <summary>Car states: 20 a second per car and some jitter.</summary>
    public RateLimiter States = new(rate: 40, burst: 80);

    public override string ToString() => $"client {Id} ({Peer.Address}:{Peer.Port})";
}
