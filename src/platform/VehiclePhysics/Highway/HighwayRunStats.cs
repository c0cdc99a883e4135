namespace Countersteer.Vehicles.Highway;

/// <summary>A run's readings: kilometres driven, near misses, seconds at high speed and on the wrong side.</summary>
public struct HighwayRunStats
{
    public double distanceKm;
    public int nearMisses;
    public double highSpeedSeconds;
    public double oppositeSeconds;

    public HighwayRunStats(double distanceKm, int nearMisses, double highSpeedSeconds, double oppositeSeconds)
    {
        this.distanceKm = distanceKm;
        this.nearMisses = nearMisses;
        this.highSpeedSeconds = highSpeedSeconds;
        this.oppositeSeconds = oppositeSeconds;
    }

    /// <summary>
    /// Adds one step of driving: <paramref name="metres"/> covered at <paramref name="speedKmh"/>, and whether
    /// the car ran against its lane's traffic.
    /// </summary>
    public void Add(float metres, float speedKmh, bool againstTraffic, float dt, HighwaySettings settings)
    {
        distanceKm += metres / 1000.0;
        if (speedKmh > settings.highSpeed) highSpeedSeconds += dt;
        if (againstTraffic && speedKmh > settings.oppositeMinSpeed) oppositeSeconds += dt;
    }
}
