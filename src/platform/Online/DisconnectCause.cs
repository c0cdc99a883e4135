namespace Countersteer.Online;

/// <summary>Why a <see cref="RoomClient"/> is no longer connected.</summary>
public enum DisconnectCause
{
    /// <summary>The owner called <see cref="RoomClient.Disconnect"/>.</summary>
    ClientDisconnected,
    /// <summary>No answer from the server address, or it could not be resolved.</summary>
    CouldNotReachServer,
    /// <summary>The connection was up and the server stopped answering or closed it.</summary>
    LostServer,
    /// <summary>The server turned the connection down (version, full).</summary>
    RefusedByServer,
    /// <summary>The server dropped this client for a message it would not take.</summary>
    DroppedByServer,
}
