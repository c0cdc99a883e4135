using System.Net;
using Countersteer.Online.Protocol;
using LiteNetLib;

namespace Countersteer.Online.Server;

/// <summary>The room server's view of one connected client: who it is, where it is, and its message budgets.</summary>
internal sealed class ServerClient(NetPeer peer, int id, RoomServerLimits limits)
{
    public readonly NetPeer Peer = peer;
    public readonly int Id = id;
    public readonly IPAddress Address = peer.Address;
    /// <summary>What the client goes by: the name it asked for, with a number added when another player in its room has it.</summary>
    public string Nickname = "Player " + id;
    /// <summary>The name it asked for.</summary>
    public string WantedNickname = "Player " + id;
    public bool InLobby;
    public ServerRoom? Room;
    public int Actor;
    /// <summary>Place in the room, 0 to 3, reused once free; picks the channel its car states are relayed on.</summary>
    public int Slot;
    public int ObjectCount;
    public double LeftRoomAt = double.NegativeInfinity;

    /// <summary>Set when the client is being dropped; its later messages are ignored.</summary>
    public bool Dropped;

    public RateLimiter Control = RoomServerRates.Control();
    public RateLimiter States = RoomServerRates.States();
    public RateLimiter UnusablePoses = RoomServerRates.UnusablePoses();
    public RateLimiter FailedJoins = RoomServerRates.FailedJoins(limits.FailedJoinsPerMinute);

    public override string ToString() => $"client {Id} ({Peer.Address}:{Peer.Port})";
}
