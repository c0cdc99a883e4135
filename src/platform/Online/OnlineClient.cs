using System.Numerics;
using Countersteer.Engine;
using Countersteer.Online.Server;

namespace Countersteer.Online;

/// <summary>
/// The networking package's client as the game uses it, one per engine host: requests go to the host's
/// <see cref="RoomClient"/>, whose callbacks (the events of <see cref="Events"/>) are raised once a frame on the
/// main loop, at the start of the frame.
/// </summary>
public static class OnlineClient
{
    private static OnlineSession Session => OnlineSession.Of(EngineHost.Current);

    /// <summary>The client whose events the game's components subscribe to.</summary>
    public static RoomClient Events => Session.Client;

    public static RoomClientState State => Session.Client.State;

    /// <summary>Connected to the service and ready for lobby and room requests.</summary>
    public static bool IsConnectedAndReady => Session.Client.IsConnectedAndReady;

    /// <summary>Connects with the settings asset's server, or the one the command line set.</summary>
    public static void ConnectUsingSettings() => Session.ConnectUsingSettings();

    /// <summary>Leaves any room and closes the connection; nothing happens when there is none.</summary>
    public static void Disconnect() => Session.Client.Disconnect();

    public static string NickName
    {
        get => Session.Client.Nickname;
        set => Session.Client.SetNickname(value);
    }

    public static void JoinLobby() => Session.Client.JoinLobby();
    public static void JoinRandomRoom() => Session.Client.JoinRandomRoom();
    public static void JoinRoom(string name) => Session.Client.JoinRoom(name);
    public static void CreateRoom(string? name, RoomOptions? options = null) => Session.Client.CreateRoom(name, options);

    /// <summary>Creates a networked object from a template name; returns its view number.</summary>
    public static int Instantiate(string template, Vector3 position, Quaternion rotation, byte group) =>
        Session.Client.CreateObject(template, position, rotation, group);

    public static void Destroy(int viewId) => Session.Client.DestroyObject(viewId);

    /// <summary>Points a host's client at a room server (the command line's --server); an empty address means this machine.</summary>
    public static void UseServer(EngineHost host, string address, int port) => OnlineSession.Of(host).ServerOverride = (address, port);

    /// <summary>The room server a host's game started on loopback, or null.</summary>
    public static RoomServer? LocalServer(EngineHost host) => OnlineSession.Of(host).LocalServer;
}
