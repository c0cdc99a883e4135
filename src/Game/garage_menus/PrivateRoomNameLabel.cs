using Countersteer.Engine;
using Countersteer.Online;

namespace Countersteer.Game;

/// <summary>
/// In a private room, shows its name on the driving screen: no list shows such a room, so the name is how the
/// player brings friends in.
/// </summary>
public sealed class PrivateRoomNameLabel : Behaviour
{
    public const string Format = "PRIVATE ROOM  {0}  ·  friends join with this name";

    public GameObject? panel;
    public Text? label;

    private RoomClient? _client;

    protected override void OnEnable()
    {
        _client = OnlineClient.Events;
        _client.JoinedRoom += Show;
        _client.LeftRoom += Show;
        _client.Disconnected += OnDisconnected;
        Show();
    }

    protected override void OnDisable()
    {
        if (_client is null) return;
        _client.JoinedRoom -= Show;
        _client.LeftRoom -= Show;
        _client.Disconnected -= OnDisconnected;
        _client = null;
    }

    private void OnDisconnected(DisconnectCause cause, string text) => Show();

    private void Show()
    {
        var c = OnlineClient.Events;
        bool shown = c.State == RoomClientState.InRoom && !c.RoomIsVisible && c.RoomName is { Length: > 0 };
        if (shown) Required(label).text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, c.RoomName);
        Required(panel).SetActive(shown);
    }
}
