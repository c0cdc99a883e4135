/*
 * Carries state between each Rigidbody and its simulation body on both sides of a step. The
 * physics world flushes pending changes, calls PrepareStep per body, steps, then passes the same
 * list to WriteBack. PrepareStep consumes the pending fields and leaves a kinematic target that
 * WriteBack uses to finish the move. Both need rb.body to be set.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Countersteer.Engine;

/// <summary>Around each simulation step: the gathered forces and moves go in before it, the bodies' poses come out after.</summary>
internal static class PhysicsStepper
{
    /// <summary>Turns the forces and moves gathered since the last step into velocities and poses.</summary>
    public static void PrepareStep(Rigidbody rb, float dt)
    {
        var body = rb.body!;
        rb.kinematicTarget = false;
        if (rb.movePosition.HasValue || rb.moveRotation.HasValue)
        {
            var t = rb.transform;
            var targetRot = rb.moveRotation ?? J.Q(body.Orientation);
            // The body's position is its centre of mass, the transform's is the object's origin.
            // With com (0,1,0), moving to (5,0,0) unrotated gives (5,1,0).
            var targetPos = (rb.movePosition ?? t.position) + Vector3.Transform(rb.com, targetRot);
            if (rb.isKinematic)
            {
                // A velocity that covers the gap in one step, rather than a jump, lets contacts
                // feel the motion: 0.1 units in 0.02 s gives 5 units/s.
                body.Velocity = J.V((targetPos - J.V(body.Position)) / dt);
                body.AngularVelocity = J.V(AngularVelocityTowards(J.Q(body.Orientation), targetRot, dt));
                rb.kinematicTarget = true;
                rb.targetPosition = targetPos;
                rb.targetRotation = targetRot;
            }
            else
            {
                body.Position = J.V(targetPos);
                body.Orientation = J.Q(targetRot);
            }
            rb.movePosition = null;
            rb.moveRotation = null;
        }
        if (rb.isKinematic)
        {
            // Dropped, so forces gathered while kinematic don't burst out if the body later turns
            // dynamic.
            rb.pendingImpulse = rb.pendingVelocityChange = rb.pendingAngularImpulse = rb.pendingAngularVelocityChange = Vector3.Zero;
            return;
        }
        if (rb.pendingImpulse != Vector3.Zero || rb.pendingVelocityChange != Vector3.Zero)
        {
            // No dt here: Rigidbody.Gather already multiplied continuous forces by the fixed step.
            body.Velocity = J.V(J.V(body.Velocity) + rb.pendingImpulse / rb.mass + rb.pendingVelocityChange);
            rb.pendingImpulse = rb.pendingVelocityChange = Vector3.Zero;
        }
        if (rb.pendingAngularImpulse != Vector3.Zero || rb.pendingAngularVelocityChange != Vector3.Zero)
        {
            var q = body.Orientation;
            // The inverse inertia is in the body's frame, so the world-space impulse is rotated in
            // and the result back out.
            var local = JVector.ConjugatedTransform(J.V(rb.pendingAngularImpulse), q);
            var change = JVector.Transform(JVector.Transform(local, body.InverseInertia), q);
            body.AngularVelocity = J.V(J.V(body.AngularVelocity) + J.V(change) + rb.pendingAngularVelocityChange);
            rb.pendingAngularImpulse = rb.pendingAngularVelocityChange = Vector3.Zero;
        }
    }

    /// <summary>Moving bodies drive their objects' transforms (the world marks the write so the links ignore it).</summary>
    public static void WriteBack(PhysicsWorld physics, List<Rigidbody> bodies)
    {
        physics.writingBack = true;
        try
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                var body = rb.body!;
                if (rb.kinematicTarget)
                {
                    // Landing exactly on the target removes integration error; zero velocity stops
                    // the body coasting on in later steps.
                    body.Position = J.V(rb.targetPosition);
                    body.Orientation = J.Q(rb.targetRotation);
                    body.Velocity = body.AngularVelocity = JVector.Zero;
                }
                else if (!body.IsActive) continue;
                var rot = J.Q(body.Orientation);
                rb.transform.SetPositionAndRotation(J.V(body.Position) - Vector3.Transform(rb.com, rot), rot);
            }
        }
        finally
        {
            physics.writingBack = false;
        }
    }

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // q and -q are the same rotation; a positive W picks the shorter way, so 270° becomes 90°
        // the other way.
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        // s is the sine of half the angle; near zero there is no usable axis to divide out.
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }
}
