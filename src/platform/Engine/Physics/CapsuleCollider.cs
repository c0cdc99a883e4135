/*
 * Models a capsule as a line segment with a radius around it. Scaled turns the settings and the
 * object's scale into that radius and half-segment, and shape building, bounds, volume and
 * nearest-point queries all start from it, so they agree on size. The chosen axis appears in
 * Scaled, AxisTurn and LocalAxis, which must stay in step; each treats a value other than 0 or 2
 * as y.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Countersteer.Engine;

/// <summary>A capsule-shaped collider: radius, total height (caps included) and axis (0 = x, 1 = y, 2 = z).</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 m_Center;
    [SerializeField] private float m_Radius = 0.5f;
    [SerializeField] private float m_Height = 2f;
    [SerializeField] private int m_Direction = 1;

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

    public float height
    {
        get => m_Height;
        set { m_Height = value; Changed(); }
    }

    /// <summary>The capsule's axis in local space: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => m_Direction;
        set
        {
            // The unsigned cast turns negatives into huge numbers, so one comparison rejects both
            // ends of the range.
            if ((uint)value > 2u) throw new ArgumentOutOfRangeException(nameof(value), $"Capsule direction on '{name}' must be 0, 1 or 2, got {value}.");
            m_Direction = value;
            Changed();
        }
    }

    private (float radius, float halfLine) Scaled(Vector3 scale)
    {
        var s = Abs(scale);
        float axis, across;
        switch (m_Direction)
        {
            case 0: axis = s.X; across = MathF.Max(s.Y, s.Z); break;
            case 2: axis = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: axis = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        // The larger cross-axis scale sets the radius, as a capsule stays round. Radius 0.5,
        // height 2 and scale (1, 3, 2) along y give radius 1 and half-segment 3 - 1 = 2.
        float r = MathF.Max(MathF.Abs(m_Radius) * across, PhysicsWorld.MinimumExtent);
        // A height below twice the radius leaves no straight part, so the capsule becomes a
        // sphere.
        float half = MathF.Max(MathF.Abs(m_Height) * axis * 0.5f - r, 0f);
        return (r, half);
    }

    /// <summary>Turns the simulation's y-axis capsule onto the chosen axis.</summary>
    private Quaternion AxisTurn() => m_Direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private Vector3 LocalAxis => m_Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        var offset = position + Vector3.Transform(m_Center * scale, rotation);
        // The shape takes the straight length without caps. AxisTurn is on the right so that it
        // applies before the object's rotation.
        into.Add(ShapePlacement.Place(this, new OwnedCapsule(this, r, half * 2f), offset, rotation * AxisTurn()));
    }

    private (Vector3 a, Vector3 b, float r) WorldSegment()
    {
        var (r, half) = Scaled(transform.lossyScale);
        var c = transform.TransformPoint(m_Center);
        // Half the straight part along the world axis; the ends are the centres of the caps.
        var axis = Vector3.Transform(LocalAxis, transform.rotation) * half;
        return (c - axis, c + axis, r);
    }

    internal override Bounds ComputeBounds()
    {
        var (a, b, r) = WorldSegment();
        var bounds = new Bounds();
        // The box around both cap centres, widened by the radius on each side, encloses the
        // capsule exactly.
        bounds.SetMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        return bounds;
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        // Cylinder plus the two caps as one sphere, with πr² factored out: radius 1 and
        // half-segment 2 give π(4 + 4/3), about 16.76.
        return MathF.PI * r * r * (half * 2f + 4f / 3f * r);
    }

    internal override Vector3 WorldCentre => transform.TransformPoint(m_Center);

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var (a, b, r) = WorldSegment();
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Position along the segment, held to its ends; a sphere has zero length and uses its
        // single centre, avoiding 0 / 0.
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(position - a, ab) / len2, 0f, 1f) : 0f;
        var onLine = a + ab * t;
        var d = position - onLine;
        float len = d.Length();
        // Points within the radius are returned unchanged, which also keeps a zero length out of
        // the division. Others are pulled back to the surface: at distance 4 with radius 1, a
        // quarter of the offset is kept.
        return len <= r ? position : onLine + d * (r / len);
    }
}
