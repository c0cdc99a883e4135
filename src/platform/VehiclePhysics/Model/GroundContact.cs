using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>What a wheel found under it.</summary>
internal struct GroundContact
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
}
