using Countersteer.Engine;
using Countersteer.Online;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// The online scene's way into a room: reads the lobby's choice once, connects, joins the lobby, then joins or
/// creates the chosen room and has the spawner create the player's car, showing each step in the status text.
/// A room that is missing or full, or a server that cannot be reached or is lost, is shown as such, with the
/// way home at hand.
/// </summary>
public sealed class OnlineRoomManager : Behaviour
{
    public const string Connecting = "Connecting to server...";
    public const string JoinedLobby = "Joined in lobby..";
    public const string CreatingRoom = "Creating new room...";
    public const string Spawning = "Spawning the car...";

    public string pName = "";
    public int isRandom;
    public int isPrivateRoom;
    public string roomName = "";
    public OnlineCarSpawner? spawner;
    public CanvasGroup? connectionPanel;
    public Text? connectionText;
    /// <summary>Shown with a failure status: the pause menu's home button, or one bound like it.</summary>
    public GameObject? homeButton;

    protected override void OnEnable()
    {
        var c = OnlineClient.Events;
        c.ConnectedToMaster += OnConnectedToMaster;
        c.JoinedLobby += OnJoinedLobby;
        c.JoinRandomFailed += OnJoinRandomFailed;
        c.JoinRoomFailed += OnJoinFailed;
        c.CreateRoomFailed += OnJoinFailed;
        c.JoinedRoom += OnJoinedRoom;
        c.Disconnected += OnDisconnected;
    }

    protected override void OnDisable()
    {
        var c = OnlineClient.Events;
        c.ConnectedToMaster -= OnConnectedToMaster;
        c.JoinedLobby -= OnJoinedLobby;
        c.JoinRandomFailed -= OnJoinRandomFailed;
        c.JoinRoomFailed -= OnJoinFailed;
        c.CreateRoomFailed -= OnJoinFailed;
        c.JoinedRoom -= OnJoinedRoom;
        c.Disconnected -= OnDisconnected;
    }

    protected override void Start()
    {
        pName = ProfileStore.GetString(RoomChoiceKeys.PlayerName);
        isRandom = ProfileStore.GetInt(RoomChoiceKeys.RandomRoom);
        isPrivateRoom = ProfileStore.GetInt(RoomChoiceKeys.PrivateRoom);
        roomName = ProfileStore.GetString(RoomChoiceKeys.PrivateRoomName);
        homeButton.Alive()?.SetActive(false);
        SetPlayerName(pName);
        ConnectToServer();
    }

    public void SetPlayerName(string name)
    {
        OnlineClient.NickName = name;
        VehiclePhysics.Hud?.SetDisplay(HudDisplay.Full);
    }

    public void ConnectToServer()
    {
        Status(Connecting);
        if (!OnlineClient.IsConnectedAndReady) OnlineClient.ConnectUsingSettings();
    }

    private void OnConnectedToMaster()
    {
        Debug.Log("Connected to master server");
        OnlineClient.JoinLobby();
    }

    private void OnJoinedLobby()
    {
        Status(JoinedLobby);
        if (isRandom == 1) OnlineClient.JoinRandomRoom();
        else if (isPrivateRoom == 1) JoinOrCreate(visible: false);
        else if (isPrivateRoom == 0) JoinOrCreate(visible: true);
    }

    private void JoinOrCreate(bool visible)
    {
        if (roomName.Length > 0) OnlineClient.JoinRoom(roomName);
        else OnlineClient.CreateRoom(pName, new RoomOptions(IsVisible: visible, MaxPlayers: 4));
    }

    private void OnJoinRandomFailed(OnlineError error, string message)
    {
        Status(CreatingRoom);
        OnlineClient.CreateRoom(null);
    }

    private void OnJoinFailed(OnlineError error, string message) => Failed(message);

    private void OnJoinedRoom()
    {
        Status(Spawning);
        Required(spawner).StartSpawn();
    }

    private void OnDisconnected(DisconnectCause cause, string message)
    {
        if (cause == DisconnectCause.ClientDisconnected) return;
        Failed(cause switch
        {
            DisconnectCause.CouldNotReachServer => "Could not reach the room server",
            DisconnectCause.LostServer => "Lost the room server",
            _ => message,
        });
    }

    private void Failed(string status)
    {
        Status(status);
        spawner.Alive()?.StopWaitingFade();
        var panel = Required(connectionPanel);
        panel.gameObject.SetActive(true);
        panel.alpha = 1f;
        homeButton.Alive()?.SetActive(true);
    }

    private void Status(string text)
    {
        Required(connectionText).text = text;
        Debug.Log("Online status: " + text);
    }
}
