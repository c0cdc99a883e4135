using Countersteer.Engine;

namespace Countersteer.Online;

/// <summary>
/// Where the game's client connects: a room server's address and port. An empty address means this machine:
/// the first game on it starts a room server on loopback and later games join that one.
/// </summary>
public sealed class OnlineSettings : DataAsset
{
    /// <summary>Resource path of the shipped asset.</summary>
    public const string ResourcePath = "Online/OnlineSettings";

    public string serverAddress = "";
    public int port = Server.RoomServer.DefaultPort;
}
