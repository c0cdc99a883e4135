namespace Countersteer.Vehicles;

/// <summary>
/// An automatic gearbox: shifts up near the top of the rev range and down when the revs sag, judging
/// by road speed so a spinning rear wheel does not push it through the gears. Gear 0 is neutral,
/// -1 reverse.
/// </summary>
[Serializable]
public sealed class Gearbox
{
    public float[] gearRatios = { 3.83f, 2.20f, 1.40f, 1.00f, 0.81f };
    public float reverseRatio = 3.45f;
    public float finalDrive = 3.73f;
    public float upshiftRpm = 6300f;
    public float downshiftRpm = 3000f;
    /// <summary>Seconds without drive while a gear changes.</summary>
    public float shiftTime = 0.18f;

    [NonSerialized] private int _gear = 1;
    [NonSerialized] private float _shiftTimer;

    /// <summary>The engaged gear: 1 and up forward, -1 reverse, 0 neutral.</summary>
    public int gear => _gear;

    public bool isShifting => _shiftTimer > 0f;

    public int topGear => gearRatios.Length;

    /// <summary>Overall ratio engine:wheel of a gear (negative in reverse).</summary>
    public float Ratio(int g) => g switch
    {
        0 => 0f,
        < 0 => -reverseRatio * finalDrive,
        _ => gearRatios[Math.Min(g, gearRatios.Length) - 1] * finalDrive,
    };

    public float currentRatio => Ratio(_gear);

    public void Reset(int toGear = 1)
    {
        _gear = toGear;
        _shiftTimer = 0f;
    }

    /// <summary>Changes gear now (to reverse, out of reverse); starts the shift pause.</summary>
    public void Engage(int g)
    {
        if (g == _gear) return;
        _gear = Math.Clamp(g, -1, topGear);
        _shiftTimer = shiftTime;
    }

    /// <summary>
    /// One step of the automatic: <paramref name="wheelSpeed"/> is the road speed of the driven wheels
    /// expressed as wheel rad/s.
    /// </summary>
    public void Step(float wheelSpeed, float dt)
    {
        if (_shiftTimer > 0f)
        {
            _shiftTimer = MathF.Max(0f, _shiftTimer - dt);
            return;
        }
        if (_gear < 1) return;
        float rpm = MathF.Abs(wheelSpeed) * Ratio(_gear) * RadPerSecToRpm;
        if (rpm > upshiftRpm && _gear < topGear)
        {
            Engage(_gear + 1);
        }
        else if (_gear > 1)
        {
            float lowerRpm = MathF.Abs(wheelSpeed) * Ratio(_gear - 1) * RadPerSecToRpm;
            if (rpm < downshiftRpm && lowerRpm < upshiftRpm * 0.92f) Engage(_gear - 1);
        }
    }

    public const float RadPerSecToRpm = 60f / (2f * MathF.PI);
}
