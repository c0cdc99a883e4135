using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Countersteer.Engine;

/// <summary>A rigid body's centre of mass, mass and inertia, surface material and damping, as the simulation takes them.</summary>
internal static class BodyMass
{
    /// <summary>Volume-weighted centre of the solid colliders, in the body object's frame.</summary>
    public static Vector3 AutoCenterOfMass(Rigidbody rb)
    {
        var t = rb.transform;
        var inv = Quaternion.Inverse(t.rotation);
        var pos = t.position;
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var c in rb.attached)
        {
            if (c.isTrigger) continue;
            float v = c.Volume(c.transform.lossyScale);
            if (!(v > 0f)) continue;
            total += v;
            sum += Vector3.Transform(c.WorldCentre - pos, inv) * v;
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>Mass from the component, inertia from the solid convex shapes scaled to that mass.</summary>
    public static void UpdateMass(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var c in rb.attached)
        {
            if (c.isTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is MeshTriangleShape) continue;
                s.CalculateMassInertia(out var i, out _, out var m);
                inertia = JSymmetricMatrix.Add(inertia, i);
                volume += m;
            }
        }
        inertia = volume > 1e-9f
            ? JSymmetricMatrix.Multiply(inertia, rb.mass / volume)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.mass / 6f);
        body.SetMassInertia(inertia, rb.mass, false);
    }

    public static void ApplyMaterial(RigidBody body, PhysicsMaterial? material)
    {
        body.Friction = material?.dynamicFriction ?? 0.6f;
        body.Restitution = Math.Clamp(material?.bounciness ?? 0f, 0f, 1f);
    }

    /// <summary>Drag as the simulation's per-step damping for a fixed step of <paramref name="dt"/> seconds.</summary>
    public static void ApplyDamping(Rigidbody rb, float dt)
    {
        if (rb.body is null) return;
        float lin = 1f - 1f / (1f + dt * rb.drag);
        float ang = 1f - 1f / (1f + dt * rb.angularDrag);
        rb.body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }
}
