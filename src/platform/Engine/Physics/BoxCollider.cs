/*
 * Turns a local centre and size into a simulation box, and answers bounds, volume and
 * nearest-point queries straight from the transform. Setting either value calls Changed, which has
 * the physics world told if the collider is registered.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Countersteer.Engine;

/// <summary>A box-shaped collider: centre and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 m_Center;
    [SerializeField] private Vector3 m_Size = Vector3.One;

    public Vector3 center
    {
        get => m_Center;
        set { m_Center = value; Changed(); }
    }

    public Vector3 size
    {
        get => m_Size;
        set { m_Size = value; Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Mirrored scales give negative sizes, hence Abs; the minimum keeps a flat box from having
        // zero thickness.
        var s = Vector3.Max(Abs(m_Size * scale), new Vector3(PhysicsWorld.MinimumExtent));
        var offset = position + Vector3.Transform(m_Center * scale, rotation);
        into.Add(ShapePlacement.Place(this, new OwnedBox(this, J.V(s)), offset, rotation));
    }

    internal override Bounds ComputeBounds() =>
        OrientedBoxBounds(transform.TransformPoint(m_Center), transform.rotation, Abs(m_Size * transform.lossyScale) * 0.5f);

    internal override float Volume(Vector3 scale)
    {
        // No minimum is applied here, so a flat box has volume 0 and is skipped in the automatic
        // centre of mass.
        var s = Abs(m_Size * scale);
        return s.X * s.Y * s.Z;
    }

    internal override Vector3 WorldCentre => transform.TransformPoint(m_Center);

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var rot = transform.rotation;
        var c = transform.TransformPoint(m_Center);
        var half = Abs(m_Size * transform.lossyScale) * 0.5f;
        // In the box's own frame the nearest point is a per-axis clamp, which is then turned back
        // to world space.
        var local = Vector3.Transform(position - c, Quaternion.Inverse(rot));
        return c + Vector3.Transform(Vector3.Clamp(local, -half, half), rot);
    }
}
