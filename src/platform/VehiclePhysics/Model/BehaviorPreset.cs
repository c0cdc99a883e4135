namespace Countersteer.Vehicles;

/// <summary>
/// A driving behaviour the package applies to its cars, chosen by index:
/// 0 normal (stable, grips, with traction control and stability aid), 1 sport (grip, no aids),
/// 2 drift (looser rear, more lock and countersteer assist for long controllable slides).
/// Any other index is refused.
/// </summary>
public sealed record BehaviorPreset
{
    public const int Normal = 0;
    public const int Sport = 1;
    public const int Drift = 2;

    public string name { get; init; } = "";
    /// <summary>Lateral grip multipliers of the front and rear axle.</summary>
    public float frontGrip { get; init; } = 1f;
    public float rearGrip { get; init; } = 1f;
    /// <summary>Sliding grip of the rear tyres as a share of their peak.</summary>
    public float rearSlideGrip { get; init; } = 0.72f;
    /// <summary>Wheel lock at standstill and at <see cref="steerLimitSpeed"/> (degrees); in between it falls linearly.</summary>
    public float lowSpeedSteerAngle { get; init; } = 36f;
    public float highSpeedSteerAngle { get; init; } = 9f;
    public float steerLimitSpeed { get; init; } = 38f;
    /// <summary>0–1: how far the front wheels turn by themselves into a slide.</summary>
    public float countersteerAssist { get; init; }
    /// <summary>0–1: cut of drive torque while the driven wheels spin.</summary>
    public float tractionControl { get; init; }
    /// <summary>Wheelspin (slip ratio) the traction cut allows before it acts; 0 allows 1.3 times the tyre's peak.</summary>
    public float tractionSlipRatio { get; init; }
    /// <summary>0–0.8: how much the steering slows as it nears lock, so a held key eases into full lock.</summary>
    public float steerEase { get; init; }
    /// <summary>Brakes ease off before the wheels lock.</summary>
    public bool antiLock { get; init; }
    /// <summary>0–1: yaw damping against rotation the steering does not ask for.</summary>
    public float stabilityControl { get; init; }
    /// <summary>0–1: yaw help that holds a slide between 15° and <see cref="driftAngleLimit"/> while on the throttle.</summary>
    public float driftHold { get; init; }
    public float driftAngleLimit { get; init; } = 60f;
    /// <summary>Slide angle the drift help holds with the steering centred, degrees.</summary>
    public float driftTargetAngle { get; init; } = 32f;
    /// <summary>How hard the drift help turns the car towards its target angle, per second.</summary>
    public float driftHoldGain { get; init; } = 3f;
    public float torqueScale { get; init; } = 1f;
    /// <summary>Rear brake torque of the handbrake, Nm per wheel.</summary>
    public float handbrakeTorque { get; init; } = 2500f;

    private static readonly BehaviorPreset[] s_presets =
    {
        new()
        {
            name = "Normal", frontGrip = 1.05f, rearGrip = 1.1f, rearSlideGrip = 0.8f,
            lowSpeedSteerAngle = 36f, highSpeedSteerAngle = 8f, steerLimitSpeed = 38f,
            tractionControl = 0.85f, antiLock = true, stabilityControl = 0.7f,
        },
        new()
        {
            name = "Sport", frontGrip = 1.1f, rearGrip = 1.05f, rearSlideGrip = 0.75f,
            lowSpeedSteerAngle = 36f, highSpeedSteerAngle = 10f, steerLimitSpeed = 42f,
            antiLock = true, torqueScale = 1.1f,
        },
        new()
        {
            name = "Drift", frontGrip = 1.15f, rearGrip = 0.9f, rearSlideGrip = 0.78f,
            lowSpeedSteerAngle = 50f, highSpeedSteerAngle = 24f, steerLimitSpeed = 40f, steerEase = 0.6f,
            countersteerAssist = 0.6f, driftHold = 1f, driftHoldGain = 16f, driftAngleLimit = 55f, torqueScale = 1.35f,
            tractionControl = 0.8f, tractionSlipRatio = 0.45f,
            handbrakeTorque = 3000f,
        },
    };

    public static int Count => s_presets.Length;

    public static bool IsDefined(int index) => (uint)index < (uint)s_presets.Length;

    /// <summary>The preset of an index; throws naming the index when there is none.</summary>
    public static BehaviorPreset Get(int index) =>
        IsDefined(index) ? s_presets[index]
            : throw new ArgumentOutOfRangeException(nameof(index), $"There is no behaviour preset {index}; presets are 0 to {s_presets.Length - 1}.");

    /// <summary>Maximum wheel lock at a speed in m/s.</summary>
    public float SteerLimit(float speed)
    {
        float t = Math.Clamp(MathF.Abs(speed) / steerLimitSpeed, 0f, 1f);
        return lowSpeedSteerAngle + (highSpeedSteerAngle - lowSpeedSteerAngle) * t;
    }
}
