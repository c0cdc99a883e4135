namespace Countersteer.Game;

/// <summary>Price-floor tiers; the numeric order is the waterfall order.</summary>
public enum FloorType
{
    high = 0,
    medium = 1,
    low = 2,
    automatic = 3,
}
