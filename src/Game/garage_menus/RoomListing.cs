using System.Globalization;
using Countersteer.Engine;
using Countersteer.Online;

namespace Countersteer.Game;

/// <summary>One row of the lobby's room list: the room's name, its player count and a join button.</summary>
public sealed class RoomListing : Behaviour
{
    public Text? _text;
    public Text? _playerNumber;
    public Button? _joinButton;

    public void SetRoomInfo(RoomInfo room)
    {
        Required(_text).text = room.Name;
        Required(_playerNumber).text = room.PlayerCount.ToString(CultureInfo.InvariantCulture) + " / "
            + room.MaxPlayers.ToString(CultureInfo.InvariantCulture) + " Players";
        string name = room.Name;
        Required(_joinButton).onClick.AddListener(() =>
        {
            UIController.instance.load_scene("scene_night");
            LobbyUiHelper.instance.DissconnectFromServer();
            LobbyUiHelper.instance.JoinPublic(name);
        });
    }
}
