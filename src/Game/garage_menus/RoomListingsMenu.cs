using Countersteer.Engine;
using Countersteer.Online;

namespace Countersteer.Game;

/// <summary>The lobby's room browser: connects to the room service, joins its lobby and shows one row per listed room.</summary>
public sealed class RoomListingsMenu : Behaviour
{
    public Transform? _content;
    public GameObject? _roomListing;
    public Text? publicRoomName;
    public Text? privateRoomName;
    public GameObject? noRoomsAvailable;
    public GameObject? loadingConnection;

    private readonly List<GameObject> _rows = new();

    protected override void OnEnable()
    {
        OnlineClient.Events.ConnectedToMaster += OnConnectedToMaster;
        OnlineClient.Events.RoomListUpdated += OnRoomListUpdate;
        // Opened again while still in the lobby: the rows missed the updates that came while it was closed.
        if (OnlineClient.State == RoomClientState.InLobby) OnRoomListUpdate(OnlineClient.Events.RoomList);
    }

    protected override void OnDisable()
    {
        OnlineClient.Events.ConnectedToMaster -= OnConnectedToMaster;
        OnlineClient.Events.RoomListUpdated -= OnRoomListUpdate;
    }

    protected override void Start()
    {
        if (!OnlineClient.IsConnectedAndReady) OnlineClient.ConnectUsingSettings();
    }

    private void OnConnectedToMaster() => OnlineClient.JoinLobby();

    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        Required(loadingConnection).SetActive(false);
        Required(noRoomsAvailable).SetActive(rooms.Count == 0);
        var content = Required(_content);
        // The old rows go at the end of the frame; hidden now, so the list never shows both updates at once.
        foreach (var child in content)
        {
            child.gameObject.SetActive(false);
            Destroy(child.gameObject);
        }
        _rows.Clear();
        foreach (var room in rooms)
        {
            if (room.MaxPlayers == 0) continue;
            var row = Instantiate(Required(_roomListing), content);
            row.SetActive(true);
            _rows.Add(row);
            row.GetComponent<RoomListing>()?.SetRoomInfo(room);
        }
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
}
