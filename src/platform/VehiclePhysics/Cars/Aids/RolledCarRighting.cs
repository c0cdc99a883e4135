using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>Sets a car back on its wheels when it has lain on its roof or side, almost still, for long enough.</summary>
internal sealed class RolledCarRighting
{
    private float _rolledFor;

    /// <summary>On its roof or side and nearly still for <paramref name="after"/> seconds, so the player could not get it back.</summary>
    public bool Due(Vector3 up, Vector3 velocity, float dt, float after)
    {
        bool stuck = up.Y < 0.4f && velocity.LengthSquared() < 4f;
        _rolledFor = stuck ? _rolledFor + dt : 0f;
        return _rolledFor >= after;
    }

    /// <summary>Puts the car upright where it lies, facing the way it was pointing, at rest.</summary>
    public void RightUp(Transform transform, Rigidbody? body, Vector3 forward)
    {
        _rolledFor = 0f;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-4f) flat = Vector3.UnitZ;
        var upright = Quat.LookRotation(flat, Vector3.UnitY);
        if (body is null)
        {
            transform.SetPositionAndRotation(transform.position + Vector3.UnitY, upright);
            return;
        }
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        body.position += Vector3.UnitY;
        body.rotation = upright;
    }
}
