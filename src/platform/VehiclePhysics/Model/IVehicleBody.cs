using System.Numerics;

namespace Countersteer.Vehicles;

/// <summary>The rigid body a car pushes around and the world its wheels look down into.</summary>
internal interface IVehicleBody
{
    Vector3 position { get; }
    Quaternion rotation { get; }
    Vector3 velocity { get; set; }
    /// <summary>World angular velocity, rad/s.</summary>
    Vector3 angularVelocity { get; set; }
    Vector3 worldCenterOfMass { get; }
    float mass { get; }
    Vector3 GetPointVelocity(Vector3 worldPoint);
    void AddForce(Vector3 force);
    void AddForceAtPosition(Vector3 force, Vector3 worldPoint);
    /// <summary>Nearest ground along a ray, ignoring the car itself.</summary>
    bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out GroundContact contact);
}
