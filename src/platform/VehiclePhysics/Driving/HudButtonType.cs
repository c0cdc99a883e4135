namespace Countersteer.Vehicles;

/// <summary>What a driving-screen button does.</summary>
public enum HudButtonType
{
    SteerLeft,
    SteerRight,
    Throttle,
    Brake,
    Handbrake,
    /// <summary>Starts a stopped engine, stops a running one.</summary>
    EngineStart,
    /// <summary>Switches the headlights.</summary>
    Headlights,
}
