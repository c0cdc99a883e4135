namespace Countersteer.Online;

/// <summary>The text shown or logged for each <see cref="OnlineError"/>.</summary>
public static class OnlineErrorText
{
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
        OnlineError.NameEmpty => "The name is empty",
        OnlineError.NameTooLong => $"The name is longer than {NameRules.MaxLength} characters",
        OnlineError.NameHasInvisibleCharacters => "The name holds control or format characters",
        OnlineError.NameCannotBeSent => "The name is not valid text",
        OnlineError.VersionMismatch => "The room server speaks another protocol version",
        OnlineError.ServerFull => "The room server is full",
        OnlineError.MalformedMessage => "malformed message",
        OnlineError.ForgedMessage => "message acting for another player or outside its room",
        OnlineError.Flooding => "too many messages",
        OnlineError.OversizedMessage => "oversized message",
        OnlineError.TooManyObjects => "too many networked objects",
        _ => $"error {(byte)error}",
    };
}
