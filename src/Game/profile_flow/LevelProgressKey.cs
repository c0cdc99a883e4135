namespace Countersteer.Game;

/// <summary>The middle parts of the per-level keys: the world's prefix, then one of these, then the level number.</summary>
public static class LevelProgressKey
{
    /// <summary>int: stars 0–3 last stored for the level.</summary>
    public const string Stars = "_level_stars_";
    /// <summary>int: 1 = the level is open; level 0 counts as open whatever is stored.</summary>
    public const string Locked = "_level_locked_";
}
