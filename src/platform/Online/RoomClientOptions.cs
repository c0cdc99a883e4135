namespace Countersteer.Online;

/// <summary>
/// How a <see cref="RoomClient"/> runs its transport. With a background transport LiteNetLib keeps the
/// connection alive on its own thread even when a frame stalls; without, everything happens inside
/// <see cref="RoomClient.Pump"/>, which lets one process simulate a thousand clients.
/// </summary>
public sealed record RoomClientOptions(bool BackgroundTransport = true, int ConnectTimeoutMs = 3000, int DisconnectTimeoutMs = 5000)
{
    public static readonly RoomClientOptions Default = new();
}
