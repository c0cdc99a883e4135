using Countersteer.Engine;

namespace Countersteer.Online;

/// <summary>Where the client stands with the room service.</summary>
public enum ClientState
{
    /// <summary>No connection, and none being made.</summary>
    Disconnected,
    /// <summary>Connected and able to take lobby and room requests.</summary>
    Ready,
}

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
}

/// <summary>The client's state inside one engine host.</summary>
internal sealed class OnlineSession : IEngineService
{
    public ClientState state = ClientState.Disconnected;

    /// <summary>Disconnect calls that found a connection to close.</summary>
    public int disconnects;

    public static OnlineSession Of(EngineHost host) => host.GetService<OnlineSession>() ?? host.AddService(new OnlineSession());

    public void Disconnect()
    {
        if (state == ClientState.Disconnected) return;
        state = ClientState.Disconnected;
        disconnects++;
    }
}
