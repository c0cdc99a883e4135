namespace Countersteer.Game;

/// <summary>The parking levels' own unlock flags: "level_locked_" followed by a level number.</summary>
public static class ParkingLevelKey
{
    public const string LevelLocked = "level_locked_";

    public static string Of(int level) => PlayerProfile.Family(LevelLocked, level);
}
