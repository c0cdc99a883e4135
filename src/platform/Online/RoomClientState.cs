namespace Countersteer.Online;

/// <summary>Where a <see cref="RoomClient"/> stands with the room server.</summary>
public enum RoomClientState
{
    Disconnected,
    Connecting,
    /// <summary>Connected to the server, outside the lobby and any room.</summary>
    Connected,
    InLobby,
    /// <summary>A join or create request is on its way.</summary>
    Joining,
    InRoom,
}
