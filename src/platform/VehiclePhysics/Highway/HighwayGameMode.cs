namespace Countersteer.Vehicles.Highway;

/// <summary>The highway game's modes, numbered as the menu stores them.</summary>
public enum HighwayGameMode
{
    /// <summary>All traffic drives the player's way.</summary>
    OneWay = 0,
    /// <summary>Oncoming lanes on the left half of the road.</summary>
    TwoWay = 1,
    /// <summary>A clock that checkpoints top up; the run ends at 0.</summary>
    TimeAttack = 2,
    /// <summary>Once above the speed limit, dropping below it blows the car up.</summary>
    Bomb = 3,
}
