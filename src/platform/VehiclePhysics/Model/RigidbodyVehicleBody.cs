/*
 * Adapts a Rigidbody and its PhysicsWorld to the interface the car model works against. State and
 * forces pass straight through to the rigid body, with nothing cached here, so a velocity written
 * by the model is the body's own. Only CastRay translates, turning an engine ray hit into a
 * GroundContact.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>The car model's body on the engine's rigid body; wheel rays pass through the car's own colliders.</summary>
internal sealed class RigidbodyVehicleBody : IVehicleBody
{
    private readonly Rigidbody _rb;
    private readonly PhysicsWorld _physics;

    public RigidbodyVehicleBody(Rigidbody rb, PhysicsWorld physics)
    {
        _rb = rb;
        _physics = physics;
    }

    public Vector3 position => _rb.position;
    public Quaternion rotation => _rb.rotation;

    public Vector3 velocity
    {
        get => _rb.velocity;
        set => _rb.velocity = value;
    }

    public Vector3 angularVelocity
    {
        get => _rb.angularVelocity;
        set => _rb.angularVelocity = value;
    }

    public Vector3 worldCenterOfMass => _rb.worldCenterOfMass;
    public float mass => _rb.mass;

    public Vector3 GetPointVelocity(Vector3 worldPoint) => _rb.GetPointVelocity(worldPoint);
    public void AddForce(Vector3 force) => _rb.AddForce(force);
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) => _rb.AddForceAtPosition(force, worldPoint);

    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out GroundContact contact)
    {
        // Passing the body leaves the car's own colliders out, which a wheel ray could otherwise
        // report as ground; trigger volumes are ignored too.
        if (!_physics.Raycast(origin, direction, out var hit, maxDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, _rb))
        {
            // On a miss the contact is all defaults, with distance 0 and no collider, so callers
            // must check the result before using it.
            contact = default;
            return false;
        }
        contact = new GroundContact { point = hit.point, normal = hit.normal, distance = hit.distance, collider = hit.collider };
        return true;
    }
}
