namespace Countersteer.Online;

/// <summary>Where the client stands with the room service.</summary>
public enum ClientState
{
    /// <summary>No connection, and none being made.</summary>
    Disconnected,
    /// <summary>Connected and able to take lobby and room requests.</summary>
    Ready,
}
