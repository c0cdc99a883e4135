namespace Countersteer.Online.Client;

/// <summary>What a queued client event reports.</summary>
internal enum ClientEventKind : byte
{
    ConnectedToMaster,
    JoinedLobby,
    JoinLobbyFailed,
    LeftLobby,
    RoomListUpdated,
    JoinRandomFailed,
    JoinRoomFailed,
    CreateRoomFailed,
    NicknameRefused,
    NicknameSet,
    JoinedRoom,
    LeftRoom,
    PlayerEntered,
    PlayerLeft,
    PlayerNicknameChanged,
    ObjectCreated,
    ObjectDestroyed,
    ObjectDataReceived,
    CarStateReceived,
    Disconnected,
}

/// <summary>One callback waiting for the owner's next pump; a struct, so car states queue without allocating.</summary>
internal struct ClientEvent
{
    public ClientEventKind Kind;
    public OnlineError Error;
    public DisconnectCause Cause;
    public int Id;
    public object? Item;
    public CarState State;
    public double ReceivedAt;
}
