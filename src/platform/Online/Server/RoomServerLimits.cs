namespace Countersteer.Online.Server;

/// <summary>How much one room server takes on before refusing.</summary>
public sealed record RoomServerLimits(int MaxClients = 4096, int MaxRooms = 2048)
{
    public static readonly RoomServerLimits Default = new();
}
