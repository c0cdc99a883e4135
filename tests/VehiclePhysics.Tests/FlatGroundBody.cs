/*
 * Simulates a single rigid body for the car model, with a plane at y = 0 as the only thing a ray
 * can hit. The car calls CastRay and GetPointVelocity to work out its forces and adds them to two
 * running totals. OnPhysicsStep then turns the totals into motion, clears them and moves the root
 * transform. State is kept at the centre of mass, and the root position is derived from it.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Tests;

/// <summary>
/// A bare rigid body on an endless flat ground at y = 0, so the car model can be driven without the
/// physics engine: forces gathered during the step, integrated after it, written to the root transform.
/// </summary>
internal sealed class FlatGroundBody : IVehicleBody, IEngineService
{
    private readonly Transform _root;
    private readonly Vector3 _comLocal;
    /// <summary>
    /// Moments of inertia about the body's own axes, one per component; a zero would make the
    /// division in the step blow up.
    /// </summary>
    private readonly Vector3 _inertia;
    private Vector3 _force;
    private Vector3 _torque;
    private Vector3 _com;

    public FlatGroundBody(Transform root, float mass, Vector3 comLocal, Vector3 inertia)
    {
        _root = root;
        this.mass = mass;
        _comLocal = comLocal;
        _inertia = inertia;
        rotation = root.rotation;
        _com = root.position + Vector3.Transform(comLocal, rotation);
    }

    public Vector3 position => _com - Vector3.Transform(_comLocal, rotation);
    public Quaternion rotation { get; private set; }
    public Vector3 velocity { get; set; }
    public Vector3 angularVelocity { get; set; }
    public Vector3 worldCenterOfMass => _com;
    public float mass { get; }

    public Vector3 GetPointVelocity(Vector3 p) => velocity + Vector3.Cross(angularVelocity, p - _com);

    /// <summary>
    /// Acts at the centre of mass and so adds no torque, unlike AddForceAtPosition.
    /// </summary>
    public void AddForce(Vector3 force) => _force += force;

    public void AddForceAtPosition(Vector3 force, Vector3 p)
    {
        _force += force;
        _torque += Vector3.Cross(p - _com, force);
    }

    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out GroundContact contact)
    {
        contact = default;
        // Only rays that point downwards and start on or above the ground can hit. This also keeps
        // the division below away from zero.
        if (direction.Y > -1e-4f || origin.Y < 0f) return false;
        // Distance along the ray, assuming a unit direction: from a height of 0.5 straight down it
        // is 0.5, at a slope of -0.5 it is 1.
        float d = origin.Y / -direction.Y;
        if (d > maxDistance) return false;
        contact = new GroundContact { point = origin + direction * d, normal = Vector3.UnitY, distance = d, collider = "ground" };
        return true;
    }

    public void OnPhysicsStep(EngineHost host, float dt)
    {
        // Velocity is updated before position uses it, which keeps stiff spring forces steadier
        // than the reverse order.
        velocity += (_force / mass + new Vector3(0, -9.81f, 0)) * dt;
        // The inertia is fixed in body axes, so torque and spin are turned into them, combined,
        // and turned back.
        var inv = Quaternion.Inverse(rotation);
        var localTorque = Vector3.Transform(_torque, inv);
        var localOmega = Vector3.Transform(angularVelocity, inv);
        localOmega += localTorque / _inertia * dt;
        angularVelocity = Vector3.Transform(localOmega, rotation);
        _com += velocity * dt;
        var w = angularVelocity;
        var dq = new Quaternion(w.X, w.Y, w.Z, 0f) * rotation;
        // Adds half the spin times the rotation for this step. The sum drifts off unit length,
        // hence the normalising.
        rotation = Quaternion.Normalize(new Quaternion(
            rotation.X + 0.5f * dt * dq.X, rotation.Y + 0.5f * dt * dq.Y,
            rotation.Z + 0.5f * dt * dq.Z, rotation.W + 0.5f * dt * dq.W));
        // Without this reset the next step would apply these forces again.
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        _root.SetPositionAndRotation(position, rotation);
    }
}
