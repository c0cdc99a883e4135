namespace Countersteer.Vehicles.Highway;

/// <summary>A traffic car passed close at speed: the side gap (metres), the player's speed (km/h) and the run's count so far.</summary>
public readonly record struct NearMissEvent(TrafficCar car, float gap, float speed, int count);
