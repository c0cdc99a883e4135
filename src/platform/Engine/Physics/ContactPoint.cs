using System.Numerics;

namespace Countersteer.Engine;

/// <summary>One point where two colliders touch.</summary>
public struct ContactPoint
{
    public Vector3 point { get; internal set; }
    /// <summary>Points away from the other collider, into this one.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>Distance between the surfaces at the point; negative when they overlap.</summary>
    public float separation { get; internal set; }
    public Collider thisCollider { get; internal set; }
    public Collider otherCollider { get; internal set; }
}
