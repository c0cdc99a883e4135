/*
 * Plays the garage's online lobby against a room server that the rig can start, stop or leave out,
 * with further players opening and joining rooms. Garage loads the scene, OpenLobby clicks in, and
 * Rows reads the list as the player sees it. Server replies take frames to arrive, so tests wait
 * with rig.Until before they assert. What the client knows (OnlineClient.Events.RoomList) and what
 * the screen shows are separate: the client's list keeps changing while the lobby is closed.
 * Choices pass to the room scene through ProfileStore.
 */
using Countersteer.Online;

namespace Countersteer.Game.Tests;

public class OnlineLobbyTests
{
    private const string Lobby = "Canvas/Online Screen";

    private const string Failure = Lobby + "/Rooms/Connection Failed";

    /// <summary>
    /// Without a server the lobby's connection attempt fails until a test calls StartServer. The
    /// caller disposes the rig.
    /// </summary>
    private static OnlineRig Garage(bool withServer = true)
    {
        var rig = new OnlineRig(withServer);
        rig.Host.LoadScene("Garage");
        rig.Host.RunFrames(5);
        return rig;
    }

    /// <summary>
    /// Needs the garage screen to be showing, since it clicks that screen's button.
    /// </summary>
    private static void OpenLobby(OnlineRig rig)
    {
        rig.Host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Online");
        rig.Host.RunFrames(2);
    }

    /// <summary>
    /// Finds switched-off objects too, which the tests need when they expect activeSelf to be
    /// false. A wrong path fails with its name instead of a null reference further on.
    /// </summary>
    private static GameObject At(OnlineRig rig, string path) => rig.Host.FindByPath(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// The filter uses the object's truth value to drop destroyed rows before their labels are
    /// read. A room with one of four places taken reads ("Ana's room", "1 / 4 Players").
    /// </summary>
    private static List<(string name, string players)> Rows(OnlineRig rig) =>
        At(rig, Lobby).GetComponent<RoomListingsMenu>()!.rows.Where(r => r).Select(r => r.GetComponent<RoomListing>()!)
            .Select(l => (l._text!.text, l._playerNumber!.text)).ToList();

    [Fact]
    public void TheMenuConnectsOnlyWhenTheLobbyOpensAndItsRowsFollowTheRoomsAsTheyOpenAndFill()
    {
        using var rig = Garage();
        // A second in the garage gives a connection made too early time to show up.
        rig.Host.RunSeconds(1f);
        Assert.Equal(RoomClientState.Disconnected, OnlineClient.State);
        Assert.Equal(0, rig.Server!.ClientCount);

        OpenLobby(rig);
        // The Connecting notice goes when the first list arrives, even an empty one, and No Rooms
        // takes its place.
        rig.Until(() => !At(rig, Lobby + "/Rooms/Connecting").activeSelf, "the first room list");
        Assert.True(At(rig, Lobby + "/Rooms/No Rooms").activeSelf);
        Assert.Empty(Rows(rig));

        var ana = rig.Player("Ana");
        ana.CreateRoom("Ana's room");
        rig.Until(() => Rows(rig).Count == 1, "Ana's room listed");
        Assert.Equal(("Ana's room", "1 / 4 Players"), Rows(rig)[0]);
        Assert.False(At(rig, Lobby + "/Rooms/No Rooms").activeSelf);

        var ben = rig.Player("Ben");
        ben.JoinRoom("Ana's room");
        rig.Until(() => Rows(rig).SequenceEqual([("Ana's room", "2 / 4 Players")]), "Ben counted");
        var cy = rig.Player("Cy");
        cy.CreateRoom("Cy", new RoomOptions(IsVisible: false));
        // A hidden room gives no event to wait for, so a fixed run of frames gives it the chance
        // to appear by mistake.
        rig.Host.RunFrames(40);
        Assert.Single(Rows(rig));

        // Closed and opened again while rooms changed: the rows are the latest list at once.
        rig.Host.Ui().Click(Lobby + "/Back");
        rig.Host.RunFrames(1);
        ben.LeaveRoom();
        // Waits on the client's list, not on the rows, because the screen is closed. Ben's leaving
        // takes the count from 2 to 1.
        rig.Until(() => OnlineClient.Events.RoomList.SequenceEqual([new RoomInfo("Ana's room", 1, 4)]), "the client's list follows Ben out");
        OpenLobby(rig);
        Assert.Equal([("Ana's room", "1 / 4 Players")], Rows(rig));
        Assert.Empty(rig.Host.Errors());
    }

    private static void CloseLobby(OnlineRig rig)
    {
        rig.Host.Ui().Click(Lobby + "/Back");
        rig.Host.RunFrames(2);
    }

    /// <summary>
    /// The Connecting notice also stays on after a failure, so false means either still waiting or
    /// failed.
    /// </summary>
    private static bool Listed(OnlineRig rig) => !At(rig, Lobby + "/Rooms/Connecting").activeSelf;

    private static string FailureText(OnlineRig rig) => At(rig, Failure + "/Text").GetComponent<Text>()!.text;

    /// <summary>
    /// Both ways of retrying, the button and reopening the lobby, must end in the same state.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithNoServerTheLobbySaysSoBesideTheNoticeAndConnectsAgainOnTryAgainOrWhenOpenedAgain(bool tryAgainButton)
    {
        using var rig = Garage(withServer: false);
        OpenLobby(rig);
        rig.Until(() => At(rig, Failure).activeInHierarchy, "the failure shown", seconds: 15);
        Assert.Equal("Could not reach the room server", FailureText(rig));
        Assert.True(At(rig, Lobby + "/Rooms/Connecting").activeSelf);
        // No Rooms stays off, since an unreachable server says nothing about how many rooms there
        // are.
        Assert.False(At(rig, Lobby + "/Rooms/No Rooms").activeSelf);

        rig.StartServer();
        if (tryAgainButton) rig.Host.Ui().Click(Failure + "/Try Again");
        else
        {
            CloseLobby(rig);
            OpenLobby(rig);
        }
        // Checked before waiting for the list: the notice must go when the new attempt starts, not
        // when it succeeds.
        Assert.False(At(rig, Failure).activeSelf);
        rig.Until(() => Listed(rig), "the room list");
        Assert.True(At(rig, Lobby + "/Rooms/No Rooms").activeSelf);
        Assert.False(At(rig, Failure).activeSelf);
        Assert.Equal(RoomClientState.InLobby, OnlineClient.State);
        Assert.Empty(rig.Host.Errors());
    }

    [Fact]
    public void ALobbyClosedWhileItConnectsStillJoinsAndShowsTheRoomsWhenOpenedAgain()
    {
        using var rig = Garage();
        var ana = rig.Player("Ana");
        ana.CreateRoom("Ana's room");
        rig.Until(() => ana.State == RoomClientState.InRoom, "Ana's room open");
        // Closed in the frame it opened, long before the server's welcome.
        rig.Host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Online");
        Assert.Equal(RoomClientState.Connecting, OnlineClient.State);
        rig.Host.Ui().Click(Lobby + "/Back");
        rig.Host.RunFrames(1);
        Assert.False(At(rig, Lobby).activeSelf);

        rig.Until(() => OnlineClient.State == RoomClientState.InLobby, "the lobby joined while closed");
        // Joining the lobby and receiving its list are separate steps; opening after the first
        // alone could find no rows yet.
        rig.Until(() => OnlineClient.Events.RoomList.Count == 1, "the list received");
        OpenLobby(rig);
        // Read without a further wait, because the lobby fills its rows from the list the client
        // already holds.
        Assert.Equal([("Ana's room", "1 / 4 Players")], Rows(rig));
        Assert.True(Listed(rig));
    }

    [Fact]
    public void WhenTheServerIsLostTheRowsGoAndAfterItComesBackTheLobbyListsTheRoomsItHas()
    {
        using var rig = Garage();
        var ana = rig.Player("Ana");
        ana.CreateRoom("Old room");
        OpenLobby(rig);
        rig.Until(() => Rows(rig).Count == 1, "Ana's room listed");

        rig.StopServer();
        rig.Until(() => At(rig, Failure).activeInHierarchy, "the loss shown", seconds: 15);
        Assert.Equal("Lost the room server", FailureText(rig));
        Assert.Empty(Rows(rig));
        // Counts the objects under the list as well, so a row dropped from the menu's own list but
        // left on screen is caught.
        Assert.Equal(0, At(rig, Lobby + "/Rooms/List").transform.childCount);
        Assert.True(At(rig, Lobby + "/Rooms/Connecting").activeSelf);
        // The client's list must empty too, or reopening the lobby would bring back rooms of the
        // lost server.
        Assert.Empty(OnlineClient.Events.RoomList);

        rig.StartServer();
        // Ben's room is opened before the retry, so the returning lobby has something to list; the
        // old room must not come back with it.
        var ben = rig.Player("Ben");
        ben.CreateRoom("Ben's room");
        rig.Until(() => ben.State == RoomClientState.InRoom, "Ben's room open");
        rig.Host.Ui().Click(Failure + "/Try Again");
        rig.Until(() => Rows(rig).Count == 1, "the new server's room listed");
        Assert.Equal([("Ben's room", "1 / 4 Players")], Rows(rig));
        Assert.False(At(rig, Lobby + "/Rooms/No Rooms").activeSelf);
    }

    [Fact]
    public void AnUpdateReplacesEveryRowHidesRowsOfMaximumZeroAndCountsThemForTheNoRoomsNotice()
    {
        using var rig = Garage();
        OpenLobby(rig);
        // The server's own first list lands before these made-up ones; no other comes while nothing changes.
        rig.Until(() => OnlineClient.State == RoomClientState.InLobby && !At(rig, Lobby + "/Rooms/Connecting").activeSelf, "the first room list");
        var menu = At(rig, Lobby).GetComponent<RoomListingsMenu>()!;
        var noRooms = At(rig, Lobby + "/Rooms/No Rooms");

        // Two rows come first, so an update that added to them instead of replacing them would
        // leave three.
        menu.OnRoomListUpdate([new RoomInfo("A", 1, 4), new RoomInfo("B", 2, 3)]);
        rig.Host.RunFrames(1);
        // Zero has a maximum of 0 and gets no row, so two entries leave one.
        menu.OnRoomListUpdate([new RoomInfo("C", 2, 4), new RoomInfo("Zero", 0, 0)]);
        // A frame passes before the children are counted, so that removed rows have left the
        // hierarchy.
        rig.Host.RunFrames(1);
        Assert.Equal([("C", "2 / 4 Players")], Rows(rig));
        Assert.Equal(1, At(rig, Lobby + "/Rooms/List").transform.childCount);
        Assert.False(noRooms.activeSelf);

        menu.OnRoomListUpdate([]);
        rig.Host.RunFrames(1);
        Assert.Empty(Rows(rig));
        Assert.Equal(0, At(rig, Lobby + "/Rooms/List").transform.childCount);
        Assert.True(noRooms.activeSelf);
    }

    [Fact]
    public void TheLobbyResetsTheRoomChoiceKeepsTheNameAndNeverStoresAnEmptyOne()
    {
        using var rig = Garage();
        // Leftovers of an earlier choice, stored before the lobby opens: opening must clear the
        // three room values and keep the name.
        ProfileStore.SetString(RoomChoiceKeys.PlayerName, "Nika");
        ProfileStore.SetInt(RoomChoiceKeys.RandomRoom, 1);
        ProfileStore.SetInt(RoomChoiceKeys.PrivateRoom, 1);
        ProfileStore.SetString(RoomChoiceKeys.PrivateRoomName, "Old");
        OpenLobby(rig);

        Assert.Equal((0, 0, ""), (ProfileStore.GetInt(RoomChoiceKeys.RandomRoom), ProfileStore.GetInt(RoomChoiceKeys.PrivateRoom), ProfileStore.GetString(RoomChoiceKeys.PrivateRoomName)));
        var name = At(rig, Lobby + "/Player/Name Field").GetComponent<InputField>()!;
        var room = At(rig, Lobby + "/Player/Room Field").GetComponent<InputField>()!;
        Assert.Equal("Nika", name.text);
        Assert.Equal((32, 32), (name.characterLimit, room.characterLimit));

        // Emptying the field while typing leaves the stored name alone; ending the edit while
        // empty then puts that name back into the field.
        name.text = "";
        Assert.Equal("Nika", ProfileStore.GetString(RoomChoiceKeys.PlayerName));
        name.onEndEdit.Invoke("");
        Assert.Equal("Nika", name.text);
        // The limit cuts 40 characters to 32, and the cut name is stored without the edit being
        // ended.
        name.text = new string('x', 40);
        Assert.Equal(new string('x', 32), ProfileStore.GetString(RoomChoiceKeys.PlayerName));
    }

    /// <summary>
    /// Columns are the button, the random flag, the private flag and the stored room name. The two
    /// private ways share their flags and differ by the name: empty to create a room, filled to
    /// join one.
    /// </summary>
    public static TheoryData<string, int, int, string> Choices => new()
    {
        { "Player/Quick Match", 1, 0, "" },
        { "Player/Create Public", 0, 0, "" },
        { "Player/Create Private", 0, 1, "" },
        { "Player/Join Private", 0, 1, "Secret" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void EachWayIntoARoomStoresItsChoiceLeavesTheLobbyAndLoadsTheRoomScene(string button, int random, int isPrivate, string room)
    {
        using var rig = Garage();
        OpenLobby(rig);
        rig.Until(() => OnlineClient.Events.State == RoomClientState.InLobby, "in the lobby");
        // Filled in for all four buttons, to show that Join Private alone stores it.
        At(rig, Lobby + "/Player/Room Field").GetComponent<InputField>()!.text = "Secret";

        rig.Host.Ui().Click($"{Lobby}/{button}");
        rig.Host.RunFrames(2);

        Assert.Equal((random, isPrivate, room), (ProfileStore.GetInt(RoomChoiceKeys.RandomRoom), ProfileStore.GetInt(RoomChoiceKeys.PrivateRoom), ProfileStore.GetString(RoomChoiceKeys.PrivateRoomName)));
        // The lobby's connection is closed before the room scene is reached, so that scene starts
        // from a disconnected client.
        Assert.Equal(RoomClientState.Disconnected, OnlineClient.State);
        rig.Until(() => rig.Host.Scenes.activeSceneName == "scene_night", "the room scene");
    }

    [Fact]
    public void PressingARoomsRowLoadsTheRoomSceneDisconnectsAndChoosesThatRoom()
    {
        using var rig = Garage();
        ProfileStore.SetString(RoomChoiceKeys.PlayerName, "Ben");
        var ana = rig.Player("Ana");
        ana.CreateRoom("R");
        OpenLobby(rig);
        rig.Until(() => Rows(rig).Count == 1, "R listed");
        // Set after the lobby opens, because opening resets it to 0. It is still 1 after the
        // press, while the room's name is stored beside it.
        ProfileStore.SetInt(RoomChoiceKeys.RandomRoom, 1);

        var row = At(rig, Lobby).GetComponent<RoomListingsMenu>()!.rows[0];
        // Rows are made at run time, so the path to the Join button is built from the row itself.
        rig.Host.Ui().Click(UiDriver.PathOf(row) + "/Join");
        rig.Host.RunFrames(1);

        // One frame after the press the load screen is active, and the client has already
        // disconnected.
        Assert.Equal("LoadScreen", rig.Host.Scenes.activeSceneName);
        Assert.Equal(RoomClientState.Disconnected, OnlineClient.State);
        Assert.Equal((1, 0, "R"), (ProfileStore.GetInt(RoomChoiceKeys.RandomRoom), ProfileStore.GetInt(RoomChoiceKeys.PrivateRoom), ProfileStore.GetString(RoomChoiceKeys.PrivateRoomName)));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false)]
    public void TheNoInternetPopupFollowsTheReachabilityCheck(NetworkReachability reachability, bool shown)
    {
        using var rig = Garage();
        // Set before the lobby opens, so that the popup's state after opening reflects it. A local
        // network counts as reachable.
        rig.Host.Application.internetReachabilityOverride = reachability;
        OpenLobby(rig);
        Assert.Equal(shown, At(rig, Lobby + "/No Internet").activeSelf);
    }

    [Fact]
    public void EscapeLeavesTheLobbyForTheGarageScreen()
    {
        using var rig = Garage();
        OpenLobby(rig);
        rig.Host.Input().PressKey(KeyCode.Escape);
        rig.Host.RunFrames(2);
        Assert.False(At(rig, Lobby).activeSelf);
        // Checked as well as the closed lobby, since a lobby that closed onto nothing would pass
        // the first check alone.
        Assert.True(At(rig, "Canvas/Garage Screen").activeSelf);
    }
}
