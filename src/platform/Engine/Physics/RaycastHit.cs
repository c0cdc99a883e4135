using System.Numerics;

namespace Countersteer.Engine;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    internal Collider? hitCollider;

    /// <summary>The collider that was hit.</summary>
    public readonly Collider collider => hitCollider!;
    /// <summary>The hit point on the collider's surface, in world space.</summary>
    public Vector3 point { get; set; }
    /// <summary>The surface normal at the hit point, facing the caster.</summary>
    public Vector3 normal { get; set; }
    /// <summary>From the cast's origin to the hit; for a sphere cast, how far the sphere's centre travelled.</summary>
    public float distance { get; set; }
    public readonly Rigidbody? rigidbody => hitCollider?.attachedRigidbody;
    /// <summary>The hit rigid body's transform, or the collider's when it has none.</summary>
    public readonly Transform? transform => hitCollider is null ? null : (hitCollider.attachedRigidbody?.transform ?? hitCollider.transform);
}
