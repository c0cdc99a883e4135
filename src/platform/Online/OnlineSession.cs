using Countersteer.Engine;

namespace Countersteer.Online;

/// <summary>The client's state inside one engine host.</summary>
internal sealed class OnlineSession : IEngineService
{
    public ClientState state = ClientState.Disconnected;

    /// <summary>Disconnect calls that found a connection to close.</summary>
    public int disconnects;

    public OnlineTestControls Test { get; }

    private OnlineSession() => Test = new OnlineTestControls(this);

    public static OnlineSession Of(EngineHost host) => host.GetOrAddService(_ => new OnlineSession());

    public void Disconnect()
    {
        if (state == ClientState.Disconnected) return;
        state = ClientState.Disconnected;
        disconnects++;
    }
}
