using Countersteer.Engine;
using Countersteer.Online;

namespace Countersteer.Game;

/// <summary>
/// The lobby's room browser: connects to the room service, joins its lobby and shows one row per listed room.
/// Each opening while not connected connects again; a failed or lost connection is shown beside the connecting
/// notice with a way to try again, and the rows of a lost server go with it.
/// </summary>
public sealed class RoomListingsMenu : Behaviour
{
    public Transform? _content;
    public GameObject? _roomListing;
    public Text? publicRoomName;
    public Text? privateRoomName;
    public GameObject? noRoomsAvailable;
    public GameObject? loadingConnection;
    /// <summary>Shown when the connection fails or is lost: the failure's text and a button bound to <see cref="TryAgain"/>.</summary>
    public GameObject? connectionFailed;
    public Text? connectionFailedText;

    private readonly List<GameObject> _rows = new();
    private RoomClient? _client;

    // From the first opening to the scene's end, open or closed: a connection that comes up while the lobby is
    // closed still joins the lobby, and a loss while closed is known when it opens again.
    protected override void Awake()
    {
        _client = OnlineClient.Events;
        _client.ConnectedToMaster += OnConnectedToMaster;
        _client.RoomListUpdated += OnRoomListUpdate;
        _client.Disconnected += OnDisconnected;
        _client.JoinLobbyFailed += OnJoinLobbyFailed;
    }

    protected override void OnDestroy()
    {
        if (_client is null) return;
        _client.ConnectedToMaster -= OnConnectedToMaster;
        _client.RoomListUpdated -= OnRoomListUpdate;
        _client.Disconnected -= OnDisconnected;
        _client.JoinLobbyFailed -= OnJoinLobbyFailed;
        _client = null;
    }

    protected override void OnEnable()
    {
        // Opened again while still in the lobby: the rows are the latest list at once.
        if (OnlineClient.State == RoomClientState.InLobby)
        {
            OnRoomListUpdate(OnlineClient.Events.RoomList);
            return;
        }
        ShowConnecting();
        if (!OnlineClient.IsConnectedAndReady) OnlineClient.ConnectUsingSettings();
    }

    private void OnConnectedToMaster() => OnlineClient.JoinLobby();

    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        Required(loadingConnection).SetActive(false);
        connectionFailed.Alive()?.SetActive(false);
        Required(noRoomsAvailable).SetActive(rooms.Count == 0);
        ClearRows();
        var content = Required(_content);
        foreach (var room in rooms)
        {
            if (room.MaxPlayers == 0) continue;
            var row = Instantiate(Required(_roomListing), content);
            row.SetActive(true);
            _rows.Add(row);
            row.GetComponent<RoomListing>()?.SetRoomInfo(room);
        }
    }

    /// <summary>Connects again after a failure; bound to the failure's button.</summary>
    public void TryAgain()
    {
        ShowConnecting();
        if (OnlineClient.State == RoomClientState.Disconnected) OnlineClient.ConnectUsingSettings();
    }

    /// <summary>The rows made by the latest update.</summary>
    public IReadOnlyList<GameObject> rows => _rows;

    public void JoinRandomRoom() => ProfileStore.SetInt("MultiplayerOption", 0);

    public void CreatePublicRoom()
    {
        ProfileStore.SetInt("MultiplayerOption", 1);
        ProfileStore.SetString("PlayerName", Required(publicRoomName).text);
    }

    public void JoinPrivateRoom()
    {
        ProfileStore.SetInt("MultiplayerOption", 2);
        ProfileStore.SetString("PlayerName", Required(publicRoomName).text);
        ProfileStore.SetString("RoomName", Required(privateRoomName).text);
    }

    private void OnDisconnected(DisconnectCause cause, string text)
    {
        // The lobby's own buttons disconnect on their way to the room scene; nothing failed.
        if (cause == DisconnectCause.ClientDisconnected) return;
        ShowConnecting();
        Failed(text);
    }

    private void OnJoinLobbyFailed(OnlineError error, string text) => Failed(text);

    private void Failed(string text)
    {
        if (connectionFailedText.Alive() is { } label) label.text = text;
        connectionFailed.Alive()?.SetActive(true);
    }

    /// <summary>The connecting notice alone: no rows of a server that may be gone, no failure of an earlier try.</summary>
    private void ShowConnecting()
    {
        ClearRows();
        Required(loadingConnection).SetActive(true);
        Required(noRoomsAvailable).SetActive(false);
        connectionFailed.Alive()?.SetActive(false);
    }

    private void ClearRows()
    {
        // The old rows go at the end of the frame; hidden now, so the list never shows two lists at once.
        foreach (var child in Required(_content))
        {
            child.gameObject.SetActive(false);
            Destroy(child.gameObject);
        }
        _rows.Clear();
    }
}
