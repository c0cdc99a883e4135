/*
 * Copies components one for one in both directions, so axes, units and signs stay the same on each
 * side.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Countersteer.Engine;

/// <summary>Conversions between the engine's maths types and the simulation's.</summary>
internal static class J
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector V(in Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion Q(in Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Goes through the simulation's quaternion; q must have unit length for the matrix to be a
    /// pure rotation.
    /// </summary>
    public static JMatrix M(in Quaternion q) => JMatrix.CreateFromQuaternion(Q(q));
}
