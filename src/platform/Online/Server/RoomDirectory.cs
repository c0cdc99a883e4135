namespace Countersteer.Online.Server;

/// <summary>The server's rooms by name, in creation order, with the lookups the lobby needs.</summary>
internal sealed class RoomDirectory
{
    private readonly Dictionary<string, ServerRoom> _byName = new(StringComparer.Ordinal);
    private readonly List<ServerRoom> _ordered = new();
    private readonly List<ServerRoom> _candidates = new();
    private int _unnamedCounter;

    public int Count => _ordered.Count;

    public IReadOnlyList<ServerRoom> InCreationOrder => _ordered;

    public ServerRoom? Find(string name) => _byName.GetValueOrDefault(name);

    public void Add(ServerRoom room)
    {
        _byName.Add(room.Name, room);
        _ordered.Add(room);
    }

    public void Remove(ServerRoom room)
    {
        _byName.Remove(room.Name);
        _ordered.Remove(room);
    }

    /// <summary>A name no room has, for a room created without one, so its lobby row can be joined.</summary>
    public string UniqueName()
    {
        string name;
        do name = "Room " + ++_unnamedCounter;
        while (_byName.ContainsKey(name));
        return name;
    }

    /// <summary>A listed room with a free place, drawn at random; null when there is none.</summary>
    public ServerRoom? PickOpenRoom(Random random)
    {
        _candidates.Clear();
        foreach (var room in _ordered)
            if (room.IsVisible && !room.IsFull) _candidates.Add(room);
        return _candidates.Count == 0 ? null : _candidates[random.Next(_candidates.Count)];
    }
}
