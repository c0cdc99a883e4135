namespace Countersteer.Online;

/// <summary>Why the room server refused a request or dropped a client; sent on the wire as one byte.</summary>
public enum OnlineError : byte
{
    None = 0,
    RoomNotFound = 1,
    RoomFull = 2,
    RoomNameTaken = 3,
    NoOpenRoom = 4,
    InvalidRoomOptions = 5,
    TooManyRooms = 6,
    NotAllowedNow = 7,
    TooManyRoomsFromAddress = 8,
    TooManyFailedJoins = 9,
    NameEmpty = 10,
    NameTooLong = 11,
    NameHasInvisibleCharacters = 12,
    NameCannotBeSent = 13,
    NameHasTooManyMarks = 14,
    VersionMismatch = 20,
    ServerFull = 21,
    TooManyConnectionsFromAddress = 22,
    MalformedMessage = 30,
    ForgedMessage = 31,
    Flooding = 32,
    OversizedMessage = 33,
    TooManyObjects = 34,
    ServerFault = 35,
}
