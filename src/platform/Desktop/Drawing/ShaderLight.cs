using System.Numerics;

namespace Countersteer.Desktop;

/// <summary>A point or spot light as the lit shader takes it.</summary>
public struct ShaderLight
{
    public Vector3 Position;
    public float Range;
    public Vector3 Colour;
    /// <summary>Cosine of the cone's half-angle at its edge; −2 for a point light.</summary>
    public float OuterCos;
    /// <summary>Where a spot light points; zero for a point light.</summary>
    public Vector3 Direction;
    /// <summary>Cosine of the half-angle inside which a spot light is at full strength.</summary>
    public float InnerCos;
}
