using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Countersteer.Engine;

/// <summary>
/// A shape on an object that takes part in the physics world. It belongs to the nearest rigid body on its
/// own object or an ancestor; without one it is static. A trigger reports overlaps and does not push.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool m_IsTrigger;
    [SerializeField] private PhysicsMaterial? m_Material;

    // Physics-world state; not scene data.
    internal int physicsId;
    internal bool registered;
    internal bool queued;
    internal Rigidbody? owner;
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal Vector3 builtScale;
    internal Vector3 builtPosition;
    internal Quaternion builtRotation;

    private protected Collider() { }

    /// <summary>A trigger reports overlaps and lets bodies pass; switching takes effect at once.</summary>
    public bool isTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger == value) return;
            m_IsTrigger = value;
            if (registered) host.Physics.TriggerChanged(this);
        }
    }

    /// <summary>Friction and bounciness; null uses the default surface.</summary>
    public PhysicsMaterial? sharedMaterial
    {
        get => m_Material;
        set
        {
            m_Material = value;
            if (registered) host.Physics.ShapeChanged(this);
        }
    }

    public PhysicsMaterial? material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    /// <summary>The rigid body this collider moves with, or null when static.</summary>
    public Rigidbody? attachedRigidbody => owner is { destroyed: false } o ? o : null;

    /// <summary>The collider's world-space axis-aligned bounding box.</summary>
    public Bounds bounds => ComputeBounds();

    /// <summary>The point on (or inside) the collider nearest to the given world point.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>A ray cast against this collider alone (triggers included).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance) =>
        host.Physics.RaycastCollider(this, ray.origin, ray.direction, maxDistance, out hitInfo);

    protected sealed override void OnEnable() => host.Physics.ColliderEnabled(this);

    protected sealed override void OnDisable() => host.Physics.ColliderDisabled(this);

    /// <summary>Tells the physics world that a size or shape setting changed.</summary>
    private protected void Changed()
    {
        if (registered) host.Physics.ShapeChanged(this);
    }

    /// <summary>
    /// Builds the simulation shapes for this collider whose transform sits at (<paramref name="position"/>,
    /// <paramref name="rotation"/>) in its body's frame, with the transform's world scale.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale);

    internal abstract Bounds ComputeBounds();

    /// <summary>Called as the collider joins the world, before its shapes are built.</summary>
    internal virtual void Registering() { }

    /// <summary>Volume of the scaled shape, for the automatic centre of mass (0 for shapes without one).</summary>
    internal virtual float Volume(Vector3 scale) => 0f;

    /// <summary>The shape's centre in world space.</summary>
    internal virtual Vector3 WorldCentre => transform.position;

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>World AABB of a box of half-extents <paramref name="half"/> centred at <paramref name="centre"/> with a rotation.</summary>
    internal static Bounds OrientedBoxBounds(Vector3 centre, Quaternion rotation, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(centre, e * 2f);
    }
}
