namespace Countersteer.Online.Server;

/// <summary>One room on the server: its players in join order and the networked objects they own.</summary>
internal sealed class ServerRoom(string name, bool isVisible, byte maxPlayers)
{
    public readonly string Name = name;
    public readonly bool IsVisible = isVisible;
    public readonly byte MaxPlayers = maxPlayers;
    public readonly List<ServerClient> Players = new(maxPlayers);
    public readonly Dictionary<int, NetworkObjectInfo> Objects = new();
    public int NextActor = 1;

    public bool IsFull => Players.Count >= MaxPlayers;
}
