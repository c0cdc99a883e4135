/*
 * Turns an error code into English text with a single stateless lookup, so codes that arrive as a
 * byte from the room server and those NameRules.Check returns share one table.
 */
namespace Countersteer.Online;

/// <summary>The text shown or logged for each <see cref="OnlineError"/>.</summary>
public static class OnlineErrorText
{
    /// <summary>
    /// Limits are interpolated from the constants that define them, so NameTooLong reads "longer
    /// than 32 characters" and follows NameRules.MaxLength if that changes. The arms from
    /// MalformedMessage on, and the fallback, are lower-case fragments rather than sentences, so
    /// they suit being placed after other words. A value with no arm does not throw: 40 gives
    /// "error 40". A member added to OnlineError without an arm here also shows only its number,
    /// because the cast to byte keeps the enum name from being printed.
    /// </summary>
    public static string Describe(OnlineError error) => error switch
    {
        OnlineError.None => "No error",
        OnlineError.RoomNotFound => "Room not found",
        OnlineError.RoomFull => "Room is full",
        OnlineError.RoomNameTaken => "A room with that name already exists",
        OnlineError.NoOpenRoom => "No open room to join",
        OnlineError.InvalidRoomOptions => $"Rooms hold 1 to {RoomOptions.MaxPlayersLimit} players",
        OnlineError.TooManyRooms => "The room server holds no more rooms",
        OnlineError.NotAllowedNow => "Not possible at this step",
        OnlineError.TooManyRoomsFromAddress => "Your address has as many rooms open as the room server allows",
        OnlineError.TooManyFailedJoins => "Too many rooms not found; wait a minute before trying another name",
        OnlineError.NameEmpty => "The name has no visible character",
        OnlineError.NameTooLong => $"The name is longer than {NameRules.MaxLength} characters",
        OnlineError.NameHasInvisibleCharacters => "The name holds control or format characters",
        OnlineError.NameCannotBeSent => "The name is not valid text",
        OnlineError.NameHasTooManyMarks => $"The name stacks more than {NameRules.MaxMarksPerCharacter} marks on one character",
        OnlineError.VersionMismatch => "The room server speaks another protocol version",
        OnlineError.ServerFull => "The room server is full",
        OnlineError.TooManyConnectionsFromAddress => "Your address has as many connections as the room server allows",
        OnlineError.MalformedMessage => "malformed message",
        OnlineError.ForgedMessage => "message acting for another player or outside its room",
        OnlineError.Flooding => "too many messages",
        OnlineError.OversizedMessage => "oversized message",
        OnlineError.TooManyObjects => "too many networked objects",
        OnlineError.ServerFault => "a fault in the room server",
        _ => $"error {(byte)error}",
    };
}
