/*
 * Keeps the simulation's shapes in step with colliders along two paths: RebuildStatic gives one
 * collider a static body of its own, while Rebuild refills a rigid body from its attached
 * colliders. Both remove the old shapes from the body before clearing the collider's list, because
 * that list is the record of what to remove. Shapes are added and removed with mass preserved, so
 * Rebuild finishes with an explicit mass update. SetStaticPose and SetBodyPose only move a body
 * and leave its shapes as built.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Countersteer.Engine;

/// <summary>
/// Builds the simulation's shapes from the colliders: a static body per collider without a rigid body, and the
/// attached colliders' shapes on a rigid body, placed where their transforms now are.
/// </summary>
internal sealed class ShapeRebuilder
{
    private readonly PhysicsWorld _physics;

    public ShapeRebuilder(PhysicsWorld physics) => _physics = physics;

    /// <summary>Colliders without a rigid body now in the world.</summary>
    public int StaticCount { get; private set; }

    /// <summary>Takes a collider's shapes out of the simulation (its static body, or its rigid body's shapes).</summary>
    public void Detach(Collider c)
    {
        if (c.staticBody is not null)
        {
            _physics.World.Remove(c.staticBody);
            c.staticBody = null;
            StaticCount--;
        }
        else if (c.owner?.body is { } body)
        {
            foreach (var s in c.shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
    }

    /// <summary>
    /// The body carries the pose, so the shapes are built at the origin without rotation. Scale is
    /// baked into them, so a changed scale needs this rebuild and not just SetStaticPose.
    /// </summary>
    public void RebuildStatic(Collider c)
    {
        var world = _physics.World;
        if (c.staticBody is null)
        {
            var body = world.CreateRigidBody();
            JitterReserve.Fill(body, moving: false);
            body.MotionType = MotionType.Static;
            body.Tag = c;
            c.staticBody = body;
            StaticCount++;
        }
        else
        {
            foreach (var s in c.shapes) c.staticBody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
        var t = c.transform;
        c.builtScale = t.lossyScale;
        SetStaticPose(c);
        c.BuildShapes(c.shapes, Vector3.Zero, Quaternion.Identity, c.builtScale);
        foreach (var s in c.shapes) c.staticBody.AddShape(s, MassInertiaUpdateMode.Preserve);
        BodyMass.ApplyMaterial(c.staticBody, c.sharedMaterial);
    }

    public static void Rebuild(Rigidbody rb)
    {
        var body = rb.body!;
        foreach (var c in rb.attached)
        {
            foreach (var s in c.shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.shapes.Clear();
        }
        var t = rb.transform;
        var rot = t.rotation;
        // Must come before bodyPos, since the body's position and every shape offset below depend
        // on rb.com.
        if (!rb.comSet) rb.com = BodyMass.AutoCenterOfMass(rb);
        var inv = Quaternion.Inverse(rot);
        // The simulated body sits at the centre of mass, not at the object's origin. With the
        // object unrotated at (10,0,0) and com (0,1,0), bodyPos is (10,1,0), and a collider at the
        // object's origin is built at (0,-1,0).
        var bodyPos = t.position + Vector3.Transform(rb.com, rot);
        PhysicsMaterial? material = null;
        foreach (var c in rb.attached)
        {
            var ct = c.transform;
            var (relPos, relRot) = RelativePose(t, ct);
            // The recorded position is relative to the object's origin, unlike the shape offset
            // below, which is relative to the centre of mass.
            c.builtPosition = relPos;
            c.builtRotation = relRot;
            c.builtScale = ct.lossyScale;
            c.BuildShapes(c.shapes, Vector3.Transform(ct.position - bodyPos, inv), relRot, c.builtScale);
            foreach (var s in c.shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
            // One material serves the whole body: the first non-null one in attached order.
            material ??= c.sharedMaterial;
        }
        body.Position = J.V(bodyPos);
        body.Orientation = J.Q(rot);
        BodyMass.ApplyMaterial(body, material);
        BodyMass.UpdateMass(rb);
    }

    /// <summary>A transform's pose in the frame of another (its rigid body's object).</summary>
    public static (Vector3 position, Quaternion rotation) RelativePose(Transform frame, Transform t)
    {
        var inv = Quaternion.Inverse(frame.rotation);
        return (Vector3.Transform(t.position - frame.position, inv), Quaternion.Normalize(inv * t.rotation));
    }

    public static void SetStaticPose(Collider c)
    {
        var t = c.transform;
        c.staticBody!.Position = J.V(t.position);
        c.staticBody.Orientation = J.Q(t.rotation);
    }

    public static void SetBodyPose(Rigidbody rb)
    {
        var t = rb.transform;
        var rot = t.rotation;
        rb.body!.Position = J.V(t.position + Vector3.Transform(rb.com, rot));
        rb.body.Orientation = J.Q(rot);
    }
}
