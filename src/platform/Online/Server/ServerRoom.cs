using System.Net;

namespace Countersteer.Online.Server;

/// <summary>One room on the server: its players in join order and the networked objects they own.</summary>
internal sealed class ServerRoom(string name, bool isVisible, byte maxPlayers, IPAddress opener)
{
    public readonly string Name = name;
    /// <summary>The name's length on the wire.</summary>
    public readonly int NameBytes = System.Text.Encoding.UTF8.GetByteCount(name);
    public readonly bool IsVisible = isVisible;
    public readonly byte MaxPlayers = maxPlayers;
    /// <summary>The address of the client that opened it, which the room counts against while it is open.</summary>
    public readonly IPAddress Opener = opener;
    public readonly List<ServerClient> Players = new(maxPlayers);
    public readonly Dictionary<int, NetworkObjectInfo> Objects = new();
    /// <summary>The latest data each object's owner set on it, sent to players who join later.</summary>
    public readonly Dictionary<int, byte[]> ObjectData = new();
    public int NextActor = 1;

    public bool IsFull => Players.Count >= MaxPlayers;

    /// <summary>The lowest slot no player of the room holds.</summary>
    public int FreeSlot()
    {
        for (int slot = 0; ; slot++)
            if (!Players.Exists(p => p.Slot == slot)) return slot;
    }
}
