namespace Countersteer.Online.Protocol;

/// <summary>The second byte of every message: what the rest of it holds.</summary>
internal enum MessageType : byte
{
    // Client to server.
    SetNickname = 1,
    JoinLobby = 2,
    LeaveLobby = 3,
    JoinRandomRoom = 4,
    JoinRoom = 5,
    CreateRoom = 6,
    LeaveRoom = 7,
    CreateObject = 8,
    DestroyObject = 9,
    CarState = 10,
    SetObjectData = 11,

    // Server to client.
    Welcome = 64,
    NicknameSet = 65,
    RequestFailed = 66,
    JoinedLobby = 67,
    RoomList = 68,
    JoinedRoom = 69,
    PlayerEntered = 70,
    PlayerLeft = 71,
    ObjectCreated = 72,
    ObjectDestroyed = 73,
    RemoteCarState = 74,
    LeftRoom = 75,
    PlayerNickname = 76,
    LeftLobby = 77,
    ObjectData = 78,
}
