/*
 * Stands in for a real vehicle so that tests control the player's motion exactly. On each physics
 * step it takes the set velocity, or zero when not controllable, and moves its transform by that
 * amount, with no forces or collisions of its own.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Vehicles.Highway;

namespace Countersteer.Vehicles.Tests.Highway;

/// <summary>A player car that moves exactly as told: it holds <see cref="driveVelocity"/> while controllable and stops when not.</summary>
public sealed class ScriptedHighwayCar : Behaviour, IHighwayCar
{
    /// <summary>
    /// In metres per second; a new value reaches velocity and speed only on the next physics step.
    /// </summary>
    public Vector3 driveVelocity;

    public Vector3 position => transform.position;
    public Vector3 velocity { get; private set; }
    public Vector3 forward => transform.forward;
    /// <summary>
    /// Converts metres per second to km/h, so 40 m/s reads as 144.
    /// </summary>
    public float speed => velocity.Length() * 3.6f;
    public bool controllable { get; set; } = true;

    protected override void FixedUpdate()
    {
        // Velocity is set before the move, so what is reported matches the distance covered in
        // this step.
        velocity = controllable ? driveVelocity : Vector3.Zero;
        transform.position += velocity * Time.fixedDeltaTime;
    }

    public static ScriptedHighwayCar Make(Vector3 at, float kmh, string name = "Player")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var car = go.AddComponent<ScriptedHighwayCar>();
        car.driveVelocity = new Vector3(0f, 0f, kmh / 3.6f);
        return car;
    }
}
