using Countersteer.Engine;

namespace Countersteer.Online;

/// <summary>
/// The networking package's client, one per engine host: its connection state and the calls the game makes
/// on it. Connecting, the lobby and rooms come with the online play; until then the client stays disconnected.
/// </summary>
public static class OnlineClient
{
    private static OnlineSession Session => OnlineSession.Of(EngineHost.Current);

    public static ClientState State => Session.state;

    /// <summary>Connected to the service and ready for lobby and room requests.</summary>
    public static bool IsConnectedAndReady => Session.state == ClientState.Ready;

    /// <summary>Leaves any room and closes the connection; nothing happens when there is none.</summary>
    public static void Disconnect() => Session.Disconnect();

    /// <summary>The test controls of a host's client.</summary>
    public static OnlineTestControls TestControls(EngineHost host) => OnlineSession.Of(host).Test;
}
