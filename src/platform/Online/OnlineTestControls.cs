namespace Countersteer.Online;

/// <summary>
/// What a test can set and read of a host's networking client: a connection state without any server, and
/// the count of disconnects that found a connection to close.
/// </summary>
public sealed class OnlineTestControls
{
    private readonly OnlineSession _session;

    internal OnlineTestControls(OnlineSession session) => _session = session;

    /// <summary>The client's state; setting it stands in for a connection made or lost.</summary>
    public ClientState State
    {
        get => _session.state;
        set => _session.state = value;
    }

    /// <summary>Disconnect calls that found a connection to close.</summary>
    public int Disconnects => _session.disconnects;
}
