using System.Numerics;

namespace Countersteer.Online;

/// <summary>Whether a car's pose, as a peer sent it, can be used: a unit rotation and a finite position inside the room's world.</summary>
public static class CarStateCheck
{
    /// <summary>How far a rotation's length may stray from 1 (the wire carries full floats, so honest senders are far closer).</summary>
    public const float RotationLengthTolerance = 0.01f;

    /// <summary>A box well around the night city (about 280 m across, centred on the origin).</summary>
    public static readonly Vector3 WorldMin = new(-1000f, -100f, -1000f);
    public static readonly Vector3 WorldMax = new(1000f, 400f, 1000f);

    public static bool IsUsable(Vector3 position, Quaternion rotation)
    {
        if (!IsFinite(position) || !float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y)
            || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W))
            return false;
        if (MathF.Abs(rotation.Length() - 1f) > RotationLengthTolerance) return false;
        return position.X >= WorldMin.X && position.X <= WorldMax.X
            && position.Y >= WorldMin.Y && position.Y <= WorldMax.Y
            && position.Z >= WorldMin.Z && position.Z <= WorldMax.Z;
    }

    public static bool IsUsable(in CarState state) =>
        IsUsable(state.Position, state.Rotation) && IsFinite(state.Velocity)
        && float.IsFinite(state.Steer) && float.IsFinite(state.WheelSpin);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
