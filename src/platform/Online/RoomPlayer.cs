namespace Countersteer.Online;

/// <summary>A player in the current room: its actor number, unique in the room, and its nickname.</summary>
public sealed record RoomPlayer(int ActorNumber, string Nickname);
