namespace Countersteer.Online;

/// <summary>How a new room is set up: listed in the lobby or not, and how many players it holds (0 = the most, 4).</summary>
public sealed record RoomOptions(bool IsVisible = true, byte MaxPlayers = RoomOptions.MaxPlayersLimit)
{
    /// <summary>No room holds more players than this; a room created without options gets it.</summary>
    public const byte MaxPlayersLimit = 4;
}
