namespace Countersteer.Vehicles;

/// <summary>How much the driving screen shows.</summary>
public enum HudDisplay
{
    /// <summary>Speed, gear and the on-screen driving buttons.</summary>
    Full,
    /// <summary>Speed and gear only (keyboard driving).</summary>
    Minimal,
}
