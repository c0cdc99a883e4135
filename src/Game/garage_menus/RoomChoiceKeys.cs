namespace Countersteer.Game;

/// <summary>The lobby's choice of room, written by the lobby screen and read once by the online scene at its start.</summary>
public static class RoomChoiceKeys
{
    public const string PlayerName = "MultiplayerPlayerName";
    /// <summary>1 = join a random room.</summary>
    public const string RandomRoom = "MultiplayerRandomRoom";
    /// <summary>1 = a private room, 0 = a public one.</summary>
    public const string PrivateRoom = "MultiplayerPrivateRoom";
    /// <summary>The room to join; empty = create one named after the player.</summary>
    public const string PrivateRoomName = "MultiplayerPrivateRoomName";
}
