/*
 * Turns lobby input into stored choices that OnlineRoomManager reads once in its Start, so a
 * choice must be written before the online scene starts. Start clears the earlier room choice but
 * keeps the player name. Once connected, OnlineRoomManager tests the random flag first, then joins
 * the stored room name if it has any characters, and otherwise creates a room, hidden when the
 * private flag is 1.
 */
using Countersteer.Engine;
using Countersteer.Online;

namespace Countersteer.Game;

/// <summary>The online lobby's name field and room choice: writes the choice keys the online scene reads at its start.</summary>
public sealed class LobbyUiHelper : Behaviour
{
    private static readonly HostKey<LobbyUiHelper> s_instance = new();

    public InputField? pName;
    public InputField? roomName;
    public GameObject? noInternetPopup;

    /// <summary>The scene's lobby, set at creation.</summary>
    public static LobbyUiHelper instance
    {
        get => s_instance.Value.Alive()!;
        private set => s_instance.Value = value;
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // A leftover 1 here would override any later private or public choice, because the random
        // flag is tested first.
        ProfileStore.SetInt(RoomChoiceKeys.RandomRoom, 0);
        ProfileStore.SetInt(RoomChoiceKeys.PrivateRoom, 0);
        ProfileStore.SetString(RoomChoiceKeys.PrivateRoomName, "");
        Required(pName).text = ProfileStore.GetString(RoomChoiceKeys.PlayerName);
    }

    public void OnPlayerNameChange(string name)
    {
        // An emptied field is not stored, so the last non-empty name survives for
        // OnPlayerNameChangedEnd to put back.
        if (name.Length > 0) ProfileStore.SetString(RoomChoiceKeys.PlayerName, name);
    }

    public void OnPlayerNameChangedEnd(string name)
    {
        if (name.Length == 0) Required(pName).text = ProfileStore.GetString(RoomChoiceKeys.PlayerName);
    }

    public void SetRandomRoom() => ProfileStore.SetInt(RoomChoiceKeys.RandomRoom, 1);

    public void JoinPrivateRoom()
    {
        ProfileStore.SetInt(RoomChoiceKeys.PrivateRoom, 1);
        ProfileStore.SetString(RoomChoiceKeys.PrivateRoomName, Required(roomName).text);
    }

    public void CreatePrivate()
    {
        ProfileStore.SetInt(RoomChoiceKeys.PrivateRoom, 1);
        // Replaces the name left by an earlier join in this lobby.
        ProfileStore.SetString(RoomChoiceKeys.PrivateRoomName, "");
    }

    public void CreatePublic()
    {
        ProfileStore.SetInt(RoomChoiceKeys.PrivateRoom, 0);
        ProfileStore.SetString(RoomChoiceKeys.PrivateRoomName, "");
    }

    public void JoinPublic(string RoomName)
    {
        // The flag only affects a room being created; joining goes by name alone.
        ProfileStore.SetInt(RoomChoiceKeys.PrivateRoom, 0);
        ProfileStore.SetString(RoomChoiceKeys.PrivateRoomName, RoomName);
    }

    /// <summary>Shows the no-internet popup exactly when the network is off.</summary>
    public void NoInternet(bool isNetworkOn) => Required(noInternetPopup).SetActive(!isNetworkOn);

    public void DissconnectFromServer() => OnlineClient.Disconnect();
}
