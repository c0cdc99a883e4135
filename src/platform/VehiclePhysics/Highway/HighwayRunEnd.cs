namespace Countersteer.Vehicles.Highway;

/// <summary>Why a highway run ended.</summary>
public enum HighwayRunEnd
{
    /// <summary>The player's car hit a traffic car.</summary>
    Crash,
    /// <summary>Time attack's clock reached 0.</summary>
    TimeUp,
    /// <summary>Bomb mode: the car dropped below the limit.</summary>
    Exploded,
}
