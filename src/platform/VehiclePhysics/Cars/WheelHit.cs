using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>What a wheel touches: contact point and normal, the collider, and the tyre's slips and load.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    /// <summary>The collider under the wheel.</summary>
    public Collider? collider;
    /// <summary>Suspension force pressing the tyre on the ground, N.</summary>
    public float force;
    /// <summary>Slip ratio along the wheel's heading (positive when spinning faster than the ground).</summary>
    public float forwardSlip;
    /// <summary>Slip angle, degrees (positive when the contact moves to the wheel's right).</summary>
    public float sidewaysSlip;
}
