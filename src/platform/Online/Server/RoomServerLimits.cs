namespace Countersteer.Online.Server;

/// <summary>
/// How much one room server takes on before refusing. The per-address caps leave room for four players on one
/// machine or behind one router; tests and benchmarks that connect many clients from loopback raise them.
/// </summary>
public sealed record RoomServerLimits(
    int MaxClients = 4096,
    int MaxRooms = 2048,
    int MaxConnectionsPerAddress = 8,
    int MaxRoomsPerAddress = 4,
    int FailedJoinsPerMinute = 5,
    int FailedJoinsPerAddressPerMinute = 10)
{
    public static readonly RoomServerLimits Default = new();

    /// <summary>No per-address caps: for tests and benchmarks whose clients all come from loopback.</summary>
    public static readonly RoomServerLimits Loopback = new(
        MaxConnectionsPerAddress: int.MaxValue, MaxRoomsPerAddress: int.MaxValue,
        FailedJoinsPerMinute: 1000, FailedJoinsPerAddressPerMinute: 1000);
}
