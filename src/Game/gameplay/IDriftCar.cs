using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The readings the drift score takes from the player's car, and the one flag it clears.</summary>
internal interface IDriftCar
{
    /// <summary>Degrees between heading and travel.</summary>
    float driftAngle { get; }
    bool isDrifting { get; }
    /// <summary>0 to 1.</summary>
    float throttleInput { get; }
    /// <summary>Set by a hit on something solid until cleared.</summary>
    bool collided { get; }
    void ClearCollision();
    Rigidbody? body { get; }
}
