using System.Numerics;

namespace Countersteer.Desktop;

/// <summary>What lights the whole frame: ambient, the sun and fog.</summary>
public struct FrameLighting
{
    public Vector3 Ambient;
    /// <summary>The way sunlight travels.</summary>
    public Vector3 SunDirection;
    public Vector3 SunColour;
    /// <summary>0 no fog, 1 linear, 2 exponential, 3 exponential squared.</summary>
    public int FogMode;
    public Vector3 FogColour;
    public float FogStart;
    public float FogEnd;
    public float FogDensity;
}
