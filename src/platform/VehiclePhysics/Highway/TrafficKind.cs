namespace Countersteer.Vehicles.Highway;

/// <summary>The kinds of traffic on the highway; each has its own size and speed range.</summary>
public enum TrafficKind { Car, Van, Truck }
