using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>The materials and roadside choices of a highway scene's road (sunny, night and rainy differ here).</summary>
[Serializable]
public sealed class HighwayRoadLook
{
    public Material? asphalt;
    public Material? marking;
    public Material? barrier;
    public Material? verge;
    public Material? prop;
    /// <summary>The lamp heads; give it "_EMISSION" for a night scene.</summary>
    public Material? lampHead;
    public Material? trunk;
    public Material? foliage;
    /// <summary>A see-through film over the asphalt, the sheen of a wet road; none when unset.</summary>
    public Material? sheen;
    public bool streetLamps = true;
    /// <summary>Width of the grass either side, metres.</summary>
    public float vergeWidth = 260f;
}
