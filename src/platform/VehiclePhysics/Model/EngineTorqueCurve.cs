namespace Countersteer.Vehicles;

/// <summary>The engine: torque at full throttle by rpm (straight lines between points), idle and limiter.</summary>
[Serializable]
public sealed class EngineTorqueCurve
{
    public TorquePoint[] points =
    {
        new(800, 180), new(2500, 250), new(4500, 300), new(6000, 285), new(7000, 240),
    };
    public float idleRpm = 850f;
    /// <summary>The limiter: no drive above this.</summary>
    public float maxRpm = 7200f;
    /// <summary>Engine drag at closed throttle, Nm per 1000 rpm.</summary>
    public float engineBraking = 9f;
    /// <summary>Rotating inertia of the engine and flywheel, kg·m².</summary>
    public float inertia = 0.18f;

    /// <summary>Full-throttle torque at an rpm, Nm (0 past the limiter).</summary>
    public float TorqueAt(float rpm)
    {
        if (points.Length == 0 || rpm > maxRpm) return 0f;
        if (rpm <= points[0].rpm) return points[0].torque;
        for (int i = 1; i < points.Length; i++)
        {
            if (rpm <= points[i].rpm)
            {
                var a = points[i - 1];
                var b = points[i];
                float t = (rpm - a.rpm) / MathF.Max(1f, b.rpm - a.rpm);
                return a.torque + (b.torque - a.torque) * t;
            }
        }
        return points[^1].torque;
    }

    /// <summary>Drive torque at a throttle position: the full-throttle torque scaled.</summary>
    public float Torque(float rpm, float throttle) => TorqueAt(rpm) * Math.Clamp(throttle, 0f, 1f);

    /// <summary>Drag of an engine turned above idle by the wheels with the throttle shut, Nm (at least 0).</summary>
    public float Braking(float rpm, float throttle) =>
        engineBraking * MathF.Max(0f, rpm - idleRpm) / 1000f * (1f - Math.Clamp(throttle, 0f, 1f));
}
