namespace Countersteer.Vehicles;

/// <summary>
/// Turns the front wheels towards the front axle's own direction of travel: steering along it leaves the
/// front tyres without slip, steering past it would snap the car back the other way.
/// </summary>
public static class CountersteerAssist
{
    /// <summary>Below this forward speed (m/s) the assist rests.</summary>
    public const float MinSpeed = 3f;

    /// <summary>The steering angle with the assist added; <paramref name="frontTravel"/> is the front axle's travel angle from the heading.</summary>
    public static float Adjust(float angle, float frontTravel, BehaviorPreset preset)
    {
        angle += Math.Clamp(frontTravel, -preset.lowSpeedSteerAngle, preset.lowSpeedSteerAngle) * preset.countersteerAssist;
        if (MathF.Abs(frontTravel) > 5f && angle * frontTravel > 0f && MathF.Abs(angle) > MathF.Abs(frontTravel) + 4f)
            angle = MathF.Sign(frontTravel) * (MathF.Abs(frontTravel) + 4f);
        return angle;
    }
}
