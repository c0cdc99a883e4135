using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>
/// The highway game's tuning: what a run pays, the road, the traffic and the modes' limits. Speeds are
/// km/h, distances metres unless a name says otherwise. Loaded from "Highway/HighwaySettings".
/// </summary>
public sealed class HighwaySettings : DataAsset
{
    /// <summary>Where the shipped settings live in the resources.</summary>
    public const string ResourcePath = "Highway/HighwaySettings";

    /// <summary>Money per kilometre driven.</summary>
    public float distanceRate = 60f;
    /// <summary>Money per near miss.</summary>
    public int nearMissRate = 20;
    /// <summary>Money per second above <see cref="highSpeed"/>.</summary>
    public float overspeedRate = 3.5f;
    /// <summary>Money per second on the wrong side, shown on the game-over panel but not paid.</summary>
    public float oppositeRate = 4f;

    /// <summary>Lanes across the whole road; in two-way the left half carries oncoming traffic.</summary>
    public int laneCount = 4;
    public float laneWidth = 3.6f;
    /// <summary>Length of one streamed road piece.</summary>
    public float segmentLength = 40f;
    /// <summary>Road kept behind the player before its pieces go to the front.</summary>
    public float roadBehind = 80f;
    /// <summary>How far the player sees (the camera's far plane); traffic appears beyond it.</summary>
    public float viewDistance = 320f;

    /// <summary>Traffic cars per kilometre of one lane, and the most at once.</summary>
    public float trafficDensity = 9f;
    public int maxTrafficCars = 30;
    public float trafficMinSpeed = 60f;
    public float trafficMaxSpeed = 100f;
    /// <summary>Seconds an indicator blinks before its car moves over, and the move itself.</summary>
    public float signalSeconds = 1.6f;
    public float laneChangeSeconds = 2.4f;

    /// <summary>Speed above which seconds count as high-speed time.</summary>
    public float highSpeed = 120f;
    /// <summary>A car passed with at most this much side gap at <see cref="nearMissMinSpeed"/> or more is a near miss.</summary>
    public float nearMissGap = 1.5f;
    public float nearMissMinSpeed = 80f;
    /// <summary>Half the player car's width, for the side gap.</summary>
    public float playerHalfWidth = 0.9f;
    /// <summary>Speed above which driving against a lane's traffic counts.</summary>
    public float oppositeMinSpeed = 40f;

    /// <summary>Bomb mode's limit.</summary>
    public float bombSpeedLimit = 80f;

    /// <summary>Time attack: seconds at the start, road between checkpoints, seconds each checkpoint adds.</summary>
    public float timeAttackSeconds = 60f;
    public float checkpointSpacing = 1500f;
    public float checkpointBonusSeconds = 25f;

    /// <summary>Throws naming the asset and the field when a value is out of its range.</summary>
    public void Check()
    {
        Range(nameof(laneCount), laneCount, 1, 12);
        Range(nameof(laneWidth), laneWidth, 2f, 8f);
        Range(nameof(segmentLength), segmentLength, 5f, 500f);
        Range(nameof(roadBehind), roadBehind, 0f, 2000f);
        Range(nameof(viewDistance), viewDistance, 30f, 5000f);
        Range(nameof(maxTrafficCars), maxTrafficCars, 0, 200);
        Range(nameof(trafficDensity), trafficDensity, 0f, 200f);
        Range(nameof(trafficMinSpeed), trafficMinSpeed, 0f, trafficMaxSpeed);
        Range(nameof(trafficMaxSpeed), trafficMaxSpeed, trafficMinSpeed, 400f);
        foreach (var (field, value) in new[] { (nameof(distanceRate), distanceRate), (nameof(overspeedRate), overspeedRate), (nameof(oppositeRate), oppositeRate),
                     (nameof(nearMissGap), nearMissGap), (nameof(timeAttackSeconds), timeAttackSeconds), (nameof(checkpointBonusSeconds), checkpointBonusSeconds) })
            Range(field, value, 0f, 1e6f);
        Range(nameof(nearMissRate), nearMissRate, 0, 1_000_000);
        Range(nameof(checkpointSpacing), checkpointSpacing, 10f, 1e6f);
    }

    private void Range(string field, float value, float min, float max)
    {
        if (!(value >= min && value <= max))
            throw new InvalidOperationException($"HighwaySettings '{name}': {field} is {value}, outside {min} to {max}.");
    }

    /// <summary>The settings at the resource path, or the built-in values with a warning when it is missing.</summary>
    public static HighwaySettings LoadOrDefault()
    {
        if (Resources.Load<HighwaySettings>(ResourcePath) is { } loaded) return loaded;
        Debug.LogWarning($"HighwaySettings: no asset at '{ResourcePath}'; using the built-in values.");
        return new HighwaySettings { name = "Built-in" };
    }
}
