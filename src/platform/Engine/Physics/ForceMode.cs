namespace Countersteer.Engine;

/// <summary>How a force given to a rigid body is turned into a velocity change.</summary>
public enum ForceMode
{
    /// <summary>Continuous force: mass and step duration apply.</summary>
    Force,
    /// <summary>Continuous acceleration: step duration applies, mass does not.</summary>
    Acceleration,
    /// <summary>Instant impulse: mass applies.</summary>
    Impulse,
    /// <summary>Instant velocity change: neither mass nor step duration applies.</summary>
    VelocityChange,
}
