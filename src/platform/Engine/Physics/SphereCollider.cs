/*
 * Builds one sphere shape from a local centre and radius, and answers bounds, volume and
 * closest-point queries for it. All of these take their size from ScaledRadius, so queries and
 * simulation agree on it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Countersteer.Engine;

/// <summary>A sphere-shaped collider; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 m_Center;
    [SerializeField] private float m_Radius = 0.5f;

    public Vector3 center
    {
        get => m_Center;
        set { m_Center = value; Changed(); }
    }

    public float radius
    {
        get => m_Radius;
        set { m_Radius = value; Changed(); }
    }

    /// <summary>
    /// Signs are dropped and the result never falls below MinimumExtent. Radius 0.5 under scale
    /// (1,-3,2) gives 0.5 * 3 = 1.5.
    /// </summary>
    private float ScaledRadius(Vector3 scale) =>
        MathF.Max(MathF.Abs(m_Radius) * MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z)), PhysicsWorld.MinimumExtent);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // The centre scales per axis, though the radius scales uniformly.
        var offset = position + Vector3.Transform(m_Center * scale, rotation);
        into.Add(ShapePlacement.Place(this, new OwnedSphere(this, ScaledRadius(scale)), offset, rotation));
    }

    internal override Bounds ComputeBounds() =>
        new(transform.TransformPoint(m_Center), new Vector3(ScaledRadius(transform.lossyScale) * 2f));

    internal override float Volume(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Vector3 WorldCentre => transform.TransformPoint(m_Center);

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = transform.TransformPoint(m_Center);
        float r = ScaledRadius(transform.lossyScale);
        var d = position - c;
        float len = d.Length();
        // A point inside or on the sphere comes back unchanged, which also keeps a zero length out
        // of the division. With r 2 and a point 4 away, d is halved onto the surface.
        return len <= r ? position : c + d * (r / len);
    }
}
