using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>
/// The player's car as the highway game sees it: where it is, how it moves, and whether the driver still
/// controls it. Any kind of car can serve it, so the game never depends on one car model.
/// </summary>
public interface IHighwayCar
{
    /// <summary>The car's root object; traffic compares colliders against it.</summary>
    Transform transform { get; }
    Vector3 position { get; }
    /// <summary>World velocity, m/s.</summary>
    Vector3 velocity { get; }
    /// <summary>World direction of the car's nose.</summary>
    Vector3 forward { get; }
    /// <summary>Speed, km/h.</summary>
    float speed { get; }
    /// <summary>Whether the driver's input moves the car; the game takes it away when a run ends.</summary>
    bool controllable { get; set; }
}
