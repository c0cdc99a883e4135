using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>
/// One car of the highway's traffic: a kinematic box that <see cref="HighwayTraffic"/> drives along its
/// lane, with indicator lamps for its lane changes. It is never a player car.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    internal static readonly Color IndicatorOff = new(0.35f, 0.2f, 0.02f, 1f);
    internal static readonly Color IndicatorOn = new(1f, 0.62f, 0.05f, 1f);

    public TrafficKind kind;
    /// <summary>Width, height and length, metres.</summary>
    public Vector3 size = new(1.8f, 1.45f, 4.3f);
    /// <summary>The lamp materials of each side; blinking switches their glow.</summary>
    public Material? indicatorLeft;
    public Material? indicatorRight;

    internal HighwayTraffic? owner;
    internal int poolIndex;
    internal Rigidbody? body;

    /// <summary>On the road (true) or parked out of sight in the pool.</summary>
    public bool onRoad { get; internal set; }
    public int lane { get; internal set; }
    /// <summary>The lane it is signalling for or moving into; its own lane when it keeps to it.</summary>
    public int targetLane { get; internal set; }
    /// <summary>+1 towards +z, −1 oncoming.</summary>
    public int direction { get; internal set; } = 1;
    /// <summary>Current and wished-for speed, m/s.</summary>
    public float speed { get; internal set; }
    public float cruiseSpeed { get; internal set; }
    public float x { get; internal set; }
    public float z { get; internal set; }
    /// <summary>Blinking before a lane change and during it.</summary>
    public bool signalling => targetLane != lane;
    /// <summary>Lane changes finished since it was last put on the road.</summary>
    public int laneChanges { get; internal set; }
    /// <summary>Indicator lamps lit this instant.</summary>
    public bool indicatorLit { get; private set; }

    internal float signalLeft;
    internal float changeProgress;
    internal float changeFromX;
    internal float cooldown;
    internal float previousDz;
    internal bool touchedPlayer;

    /// <summary>Makes the car consider its next lane change only after this many seconds (0: at once).</summary>
    public void WaitBeforeLaneChange(float seconds) => cooldown = MathF.Max(0f, seconds);

    public float halfLength => size.Z * 0.5f;
    public float halfWidth => size.X * 0.5f;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision) => owner?.CarHit(this, collision);

    /// <summary>The four indicator lamps, drawn only while the car signals: thirty cars draw 120 fewer parts.</summary>
    public IReadOnlyList<Renderer> indicatorLamps { get; internal set; } = Array.Empty<Renderer>();
    private bool _lampsShown = true;

    /// <summary>Lights the side it signals for, or neither; touches the materials only when that changes.</summary>
    internal void SetIndicator(bool lit)
    {
        indicatorLit = lit;
        if (_lampsShown != signalling)
        {
            _lampsShown = signalling;
            for (int i = 0; i < indicatorLamps.Count; i++) indicatorLamps[i].enabled = _lampsShown;
        }
        Light(indicatorLeft, lit && targetLane < lane);
        Light(indicatorRight, lit && targetLane > lane);
    }

    private static bool Lit(Material? m) => m is not null && m.IsKeywordEnabled(Material.EmissionKeyword);

    private static void Light(Material? m, bool on)
    {
        if (m is null || Lit(m) == on) return;
        m.color = on ? IndicatorOn : IndicatorOff;
        m.SetColor(Material.EmissionColor, on ? IndicatorOn : Color.black);
        m.SetKeyword(Material.EmissionKeyword, on);
    }
}
