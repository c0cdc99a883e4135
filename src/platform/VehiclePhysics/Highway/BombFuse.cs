namespace Countersteer.Vehicles.Highway;

/// <summary>Bomb mode's rule: armed once the car first reaches the limit, it goes off when the car drops below it.</summary>
public sealed class BombFuse
{
    public BombFuse(float speedLimit) => this.speedLimit = speedLimit;

    /// <summary>km/h.</summary>
    public float speedLimit { get; }
    public bool armed { get; private set; }
    public bool exploded { get; private set; }

    /// <summary>Feeds the car's speed (km/h); true on the step the bomb goes off.</summary>
    public bool Update(float speedKmh)
    {
        if (exploded) return false;
        if (speedKmh >= speedLimit)
        {
            armed = true;
            return false;
        }
        if (!armed) return false;
        exploded = true;
        return true;
    }
}
